namespace Cartona.Content.Onboarding;

/// <summary>Who says what in the loading level's dialogs; each line is one character's turn.</summary>
public static class DialogLines
{
    public sealed record Line(DialogSpeaker Speaker, string Text);

    public static readonly Line[] Intro =
    [
        new(DialogSpeaker.Boss, "Morning, crew! A lovely family is moving today."),
        new(DialogSpeaker.Customer, "Please be gentle with my things. They mean a lot to me!"),
        new(DialogSpeaker.Boss, "Walk up to a piece and stand still to lift it. Then bring it to the truck!"),
    ];

    public static readonly Line[] TimeOut =
    [
        new(DialogSpeaker.Boss, "Oops, the clock beat us this time. No worries!"),
        new(DialogSpeaker.Boss, "Here's some cash. Buy a little more time and let's try again!"),
    ];
}

/// <summary>The faces of the dialogs.</summary>
public enum DialogSpeaker { Boss, Customer }
