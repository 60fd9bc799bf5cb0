using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona.Upgrades;

/// <summary>An upgrade button and the pointer the tutorial shows at it.</summary>
public sealed class OnBoardUpgradeButtons
{
    public Button? Button;
    public SceneObject? Tutorial;
}
