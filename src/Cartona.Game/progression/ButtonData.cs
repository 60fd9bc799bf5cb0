using Cartona.Engine.Rendering;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Upgrades;

/// <summary>The parts of one upgrade button: the button, its level and price labels, the coin, the purchase particle and the maximum look.</summary>
public sealed class ButtonData
{
    [Required] public Button button = null!;
    [Required] public Text Level = null!;
    [Required] public Text Cost = null!;
    [Required] public Image CoinImage = null!;
    [Required] public ParticleEffect Particle = null!;
    [Required] public SceneObject MaxLevelObj = null!;
}
