namespace Cartona.Content.Onboarding;

/// <summary>Who says what in the loading level's dialogs; each line is one character's turn.</summary>
public static class DialogLines
{
    public sealed record Line(DialogSpeaker Speaker, string Text);

    /// <summary>The tutorial level's opening: it teaches the one move the first level needs.</summary>
    public static readonly Line[] Intro =
    [
        new(DialogSpeaker.Boss, "Morning, crew! A lovely family is moving today."),
        new(DialogSpeaker.Customer, "Please be gentle with my things. They mean a lot to me!"),
        new(DialogSpeaker.Boss, "Walk up to a piece and stand still to lift it. Then bring it to the truck!"),
    ];

    // The later levels' openings are put together from these, one line of each kind, picked by the level,
    // so the crew is not greeted with the same words at every house; one line of each per later level, in
    // the order of the sequence, so the words can speak of the house they open.
    private static readonly string[] Greetings =
    [
        "Good to see you, crew! Fresh house, fresh start.",
        "Rise and shine, team! Another house is waiting.",
        "Big job today, crew. Let's get this place packed!",
        "Morning, crew! Today it's the flat above the corner shop.",
        "Office move today, crew. Desks, chairs and a lot of paper!",
        "Nice garden here, team. Don't forget the shed!",
        "Last stop on this street. Two floors, so let's make it a clean one!",
    ];

    private static readonly string[] CustomerWishes =
    [
        "I packed what I could. The rest is all yours!",
        "The kitchen is through the door. Mind the fridge, it's heavy!",
        "Please don't leave anything behind. I'll check every room!",
        "Everything from my flat is down in the shop. The counter goes too!",
        "The filing cabinets are heavy. Please keep the files in order!",
        "The bike and the barrow are in the shed. Mind the narrow door!",
        "My new place is waiting. Bring it all in one piece, please!",
    ];

    private static readonly string[] Tips =
    [
        "Lost a piece? The eye button shows every one still to carry.",
        "The helpers fetch pieces on their own. You take the rest!",
        "Walls are in the way? Go round by the doors to reach the truck.",
        "Stacked pieces come off the top first, then the one below.",
        "Cash buys help: more workers, faster walking, more time.",
        "Beat the clock and the cash is ours. Let's go!",
        "Upstairs is at the back of the plan. Through the stair door, crew!",
    ];

    /// <summary>
    /// The opening of the loading level <paramref name="level"/> places after the tutorial (1 for the
    /// next one, 2 for the one after, and so on): neighbouring levels never share a line.
    /// </summary>
    public static Line[] IntroFor(int level)
    {
        if (level <= 0) return Intro;
        return
        [
            new(DialogSpeaker.Boss, Pick(Greetings, level)),
            new(DialogSpeaker.Customer, Pick(CustomerWishes, level)),
            new(DialogSpeaker.Boss, Pick(Tips, level)),
        ];
    }

    private static string Pick(string[] lines, int level) => lines[(level - 1) % lines.Length];

    /// <summary>
    /// The first pass's time-out: the cash, then the upgrade lesson in its order — the worker, the walking
    /// speed, the timer — as the pointing hand will show them.
    /// </summary>
    public static readonly Line[] TimeOut =
    [
        new(DialogSpeaker.Boss, "Oops, the clock beat us this time. No worries, here's some cash!"),
        new(DialogSpeaker.Boss, "First hire one more worker. Then buy faster walking for the crew."),
        new(DialogSpeaker.Boss, "Last, buy more time on the clock. Then let's try again!"),
    ];
}

/// <summary>The faces of the dialogs.</summary>
public enum DialogSpeaker { Boss, Customer }
