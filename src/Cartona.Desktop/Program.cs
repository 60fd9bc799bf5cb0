namespace Cartona.Desktop;

/// <summary>Entry point: parse the command line, then hand over to the <see cref="Launcher"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Before anything hashes: a replay must play the same in every process (see StableHashSeed).
        Replays.StableHashSeed.Apply();
        // A balance report's plays each run in a process of their own, this program started again.
        if (args.Length > 0 && args[0] == Balance.BalanceWorker.Switch) return Balance.BalanceWorker.Run(args[1..], Console.Out, Console.Error);
        var (options, error) = CommandLine.Parse(args);
        if (error != null)
        {
            Console.Error.WriteLine($"cartona: {error}");
            Console.Error.WriteLine("Run with --help to see the options.");
            return 2;
        }
        if (options!.ShowHelp)
        {
            Console.Out.Write(CommandLine.Usage);
            return 0;
        }
        try
        {
            return Launcher.Run(options);
        }
        catch (Exception ex)
        {
            // The launcher catches the game's failures itself; this is the last word for its own.
            Console.Error.WriteLine($"cartona: could not start: {ex}");
            return 1;
        }
    }
}
