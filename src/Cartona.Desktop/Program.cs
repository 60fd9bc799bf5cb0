namespace Cartona.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Cartona");
        return 0;
    }
}
