using System.Numerics;
using Cartona.Engine.Rendering;

namespace Cartona.Engine.UI;

/// <summary>What one step of an <see cref="IconDrawing"/> paints.</summary>
public enum IconStepKind
{
    /// <summary>A filled circle: centre <c>A</c>, radius <c>P0</c>.</summary>
    Circle,
    /// <summary>A straight stroke from <c>A</c> to <c>B</c>, <c>P0</c> thick, with square ends.</summary>
    Line,
    /// <summary>A filled rectangle, corner <c>A</c>, size <c>B</c>, roundness <c>P0</c> in [0, 1] of the shorter side's half.</summary>
    RoundedRect,
    /// <summary>The outline of a rounded rectangle like <see cref="RoundedRect"/>, <c>P1</c> thick.</summary>
    RoundedRectOutline,
    /// <summary>A filled triangle <c>A</c>, <c>B</c>, <c>C</c>, corners listed counter-clockwise on screen.</summary>
    Triangle,
    /// <summary>A band between radii <c>P0</c> and <c>P1</c> around <c>A</c>, from <c>P2</c> to <c>P3</c> degrees (clockwise from +x on screen).</summary>
    Ring,
    /// <summary>A pie slice of radius <c>P0</c> around <c>A</c>, from <c>P2</c> to <c>P3</c> degrees.</summary>
    Sector,
    /// <summary>A filled ellipse centred on <c>A</c> (whole units) with radii <c>P0</c> and <c>P1</c>.</summary>
    Ellipse,
    /// <summary>A filled rectangle of size <c>B</c> centred on <c>A</c>, turned <c>P0</c> degrees clockwise.</summary>
    TurnedRect,
    /// <summary><c>Text</c> in the bold UI font at size <c>P0</c>, centred on <c>A</c>.</summary>
    Text,
}

/// <summary>One painted shape of an icon; which fields count depends on <see cref="Kind"/>.</summary>
public readonly record struct IconStep(IconStepKind Kind, Color Color, Vector2 A, Vector2 B = default, Vector2 C = default,
    float P0 = 0f, float P1 = 0f, float P2 = 0f, float P3 = 0f, int Segments = 0, string? Text = null);

/// <summary>
/// An icon described as flat shapes painted in order on a square canvas of <see cref="Size"/> units
/// (origin top-left, y down). Content describes its icons this way; the window paints each once into
/// a texture and draws it scaled, and headless runs need nothing more than the description.
/// </summary>
public sealed class IconDrawing
{
    /// <summary>Canvas side in units; the window paints one unit per texture pixel.</summary>
    public const int Size = 256;

    private readonly List<IconStep> _steps = new();

    public IReadOnlyList<IconStep> Steps => _steps;

    public IconDrawing Circle(Vector2 centre, float radius, Color color) => Add(new(IconStepKind.Circle, color, centre, P0: radius));

    public IconDrawing Line(Vector2 from, Vector2 to, float thickness, Color color) => Add(new(IconStepKind.Line, color, from, to, P0: thickness));

    public IconDrawing RoundedRect(float x, float y, float width, float height, float roundness, int segments, Color color) =>
        Add(new(IconStepKind.RoundedRect, color, new Vector2(x, y), new Vector2(width, height), P0: roundness, Segments: segments));

    public IconDrawing RoundedRectOutline(float x, float y, float width, float height, float roundness, int segments, float thickness, Color color) =>
        Add(new(IconStepKind.RoundedRectOutline, color, new Vector2(x, y), new Vector2(width, height), P0: roundness, P1: thickness, Segments: segments));

    public IconDrawing Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Add(new(IconStepKind.Triangle, color, a, b, c));

    public IconDrawing Ring(Vector2 centre, float inner, float outer, float startDegrees, float endDegrees, int segments, Color color) =>
        Add(new(IconStepKind.Ring, color, centre, P0: inner, P1: outer, P2: startDegrees, P3: endDegrees, Segments: segments));

    public IconDrawing Sector(Vector2 centre, float radius, float startDegrees, float endDegrees, int segments, Color color) =>
        Add(new(IconStepKind.Sector, color, centre, P0: radius, P2: startDegrees, P3: endDegrees, Segments: segments));

    public IconDrawing Ellipse(Vector2 centre, float radiusX, float radiusY, Color color) =>
        Add(new(IconStepKind.Ellipse, color, centre, P0: radiusX, P1: radiusY));

    public IconDrawing TurnedRect(Vector2 centre, Vector2 size, float degrees, Color color) =>
        Add(new(IconStepKind.TurnedRect, color, centre, size, P0: degrees));

    public IconDrawing Text(string text, float size, Vector2 centre, Color color) =>
        Add(new(IconStepKind.Text, color, centre, P0: size, Text: text ?? ""));

    private IconDrawing Add(IconStep step)
    {
        _steps.Add(step);
        return this;
    }
}

/// <summary>
/// The icons content defines for a world, by name: an <see cref="Image"/> whose shape names one draws it.
/// </summary>
public sealed class IconSet
{
    private readonly Dictionary<string, IconDrawing> _icons = new(StringComparer.Ordinal);
    private readonly List<string> _order = new();

    /// <summary>Names in the order they were defined.</summary>
    public IReadOnlyList<string> Names => _order;

    /// <summary>Bumped by every definition, so a painter can tell when it has something new to paint.</summary>
    public int Version { get; private set; }

    /// <summary>Defines or replaces an icon.</summary>
    public void Define(string name, IconDrawing drawing)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(drawing);
        if (!_icons.ContainsKey(name)) _order.Add(name);
        _icons[name] = drawing;
        Version++;
    }

    public bool Contains(string name) => _icons.ContainsKey(name);

    public bool TryGet(string name, out IconDrawing drawing) => _icons.TryGetValue(name, out drawing!);
}
