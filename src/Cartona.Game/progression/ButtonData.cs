using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Upgrades;

/// <summary>The parts of one upgrade button: the button, its level and price labels, the coin, the purchase particle and the maximum look.</summary>
public sealed class ButtonData
{
    public Button? button;
    public Text? Level;
    public Text? Cost;
    public Image? CoinImage;
    public ParticleEffect? Particle;
    public SceneObject? MaxLevelObj;
}
