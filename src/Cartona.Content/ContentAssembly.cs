namespace Cartona.Content;

/// <summary>Marker for the content assembly.</summary>
public static class ContentAssembly
{
    public const string Name = "Cartona.Content";
}
