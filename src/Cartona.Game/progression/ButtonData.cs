using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Upgrades;

/// <summary>The parts of one upgrade button: the button, its level and price labels, the coin, the purchase particle and the maximum look.</summary>
public sealed class ButtonData
{
    [Required] public Button? button;
    [Required] public Text? Level;
    [Required] public Text? Cost;
    [Required] public Image? CoinImage;
    [Required] public ParticleEffect? Particle;
    [Required] public SceneObject? MaxLevelObj;
}
