namespace Zemko.Cartona;

/// <summary>The level-report vocabulary and the rule that maps a scene name to its report mode.</summary>
public static class AnalyticalEventNames
{
    public static readonly string Mode_Pick = "pick";
    public static readonly string Mode_Deco = "deco";
    public static readonly string Progression_Start = "start";
    public static readonly string Progression_Pass = "pass";
    public static readonly string Progression_Fail = "fail";
    public static readonly string PickingLevelCheck = "Picking Level";
    public static readonly string DecoratingLevelCheck = "Decorating Level";

    /// <summary>"pick" for a loading level, "deco" for a decorating level, the empty string otherwise.</summary>
    public static string GetMode(string level)
    {
        if (level == null) return "";
        if (level.StartsWith(PickingLevelCheck, StringComparison.Ordinal)) return Mode_Pick;
        if (level.StartsWith(DecoratingLevelCheck, StringComparison.Ordinal)) return Mode_Deco;
        return "";
    }
}
