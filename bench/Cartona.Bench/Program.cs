using BenchmarkDotNet.Running;

// "--quick-loading [seconds] [items] [workers]" times the stress loading level by hand: mean frame cost and simulated seconds per wall second.
if (args.Length > 0 && args[0] == "--quick-loading")
{
    float seconds = args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20f;
    Cartona.Bench.QuickLoading.Run(seconds, args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 1000,
        args.Length > 3 ? int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 100);
    return;
}
// "--quick-decorating [seconds]" times a decorating room of 60 pieces with one being dragged.
if (args.Length > 0 && args[0] == "--quick-decorating")
{
    Cartona.Bench.DecoratingRoomBench.Quick(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f);
    return;
}
// "--shipped-level [name] [plays] [expert|novice]" plays a shipped level with its bot a few times: ms and bytes a frame of each play.
if (args.Length > 0 && args[0] == "--shipped-level")
{
    Cartona.Bench.ShippedLevelRun.Run(args.Length > 1 ? args[1] : "Picking Level 3",
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3,
        args.Length > 3 ? Cartona.Content.Bots.BotProfile.Find(args[3]) : null);
    return;
}
// "--attempts [first last] [expert|novice] [--details]" plays the whole game per profile and seed: attempts per loading level.
if (args.Length > 0 && args[0] == "--attempts")
{
    var inv = System.Globalization.CultureInfo.InvariantCulture;
    var numbers = args.Skip(1).Where(a => int.TryParse(a, inv, out _)).Select(a => int.Parse(a, inv)).ToArray();
    var named = args.Skip(1).Select(Cartona.Content.Bots.BotProfile.Find).Where(p => p != null).Select(p => p!).ToArray();
    Cartona.Bench.AttemptsTable.Run(numbers.Length > 0 ? numbers[0] : 1, numbers.Length > 1 ? numbers[1] : 10,
        named.Length > 0 ? named : Cartona.Content.Bots.BotProfile.All, args.Contains("--details"));
    return;
}
// "--alloc-types [name] [expert|novice] [seconds] [--bot-only]" counts the sampled allocations of a level's steady frames (or of the bot's turns) by type.
if (args.Length > 0 && args[0] == "--alloc-types")
{
    Cartona.Bench.AllocationTypes.Run(args.Length > 1 ? args[1] : "Picking Level 2", args.Length > 2 ? Cartona.Content.Bots.BotProfile.Find(args[2]) : null,
        args.Length > 3 ? float.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture) : 300f, args.Contains("--bot-only"));
    return;
}
// "--replay [minutes] [plays]" records the bots for some minutes of play: the replay's size and its headless replay speed.
if (args.Length > 0 && args[0] == "--replay")
{
    Cartona.Bench.ReplayBench.Run(args.Length > 1 ? float.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10f,
        args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 3);
    return;
}
// "--level-load [runs] [N...]" times the set-up of a loading level holding N items (default 12 200 400 800).
if (args.Length > 0 && args[0] == "--level-load")
{
    var counts = args.Length > 2 ? args[2..].Select(a => int.Parse(a, System.Globalization.CultureInfo.InvariantCulture)).ToArray() : new[] { 12, 200, 400, 800 };
    Cartona.Bench.LevelLoadCost.Run(counts, args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
