using System.Globalization;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;

namespace Zemko.Cartona;

/// <summary>
/// "LEVEL n" from the loading levels' report counter, which keeps counting when the scene list wraps
/// around, so the number a player sees never goes backwards.
/// </summary>
public sealed class LevelNumberLabel : Component
{
    [Required] public Text Label = null!;

    protected override void OnStart()
    {
        int number = Math.Max(1, StoredProgress.For(World).Get(StoredKeys.Pick, 1));
        Label.Value = string.Format(CultureInfo.InvariantCulture, "LEVEL {0}", number);
    }
}
