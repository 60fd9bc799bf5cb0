using System.Numerics;
using Cartona.Engine;
using Cartona.Engine.Input;
using ImGuiNET;

namespace Cartona.Editor;

/// <summary>
/// The tool panels' immediate-mode UI, fed from the world's input, so a test's scripted pointer and keys
/// reach the panels exactly as a player's do. The window draws what it produced (<see cref="ImGui.GetDrawData"/>).
/// </summary>
public sealed unsafe class ImGuiFeed : IDisposable
{
    private static readonly (Key Key, ImGuiKey ImGui)[] Keys =
    {
        (Key.Tab, ImGuiKey.Tab), (Key.Left, ImGuiKey.LeftArrow), (Key.Right, ImGuiKey.RightArrow),
        (Key.Up, ImGuiKey.UpArrow), (Key.Down, ImGuiKey.DownArrow), (Key.PageUp, ImGuiKey.PageUp),
        (Key.PageDown, ImGuiKey.PageDown), (Key.Home, ImGuiKey.Home), (Key.End, ImGuiKey.End),
        (Key.Delete, ImGuiKey.Delete), (Key.Backspace, ImGuiKey.Backspace), (Key.Enter, ImGuiKey.Enter),
        (Key.KeypadEnter, ImGuiKey.KeypadEnter), (Key.Escape, ImGuiKey.Escape), (Key.Space, ImGuiKey.Space),
        (Key.A, ImGuiKey.A), (Key.C, ImGuiKey.C), (Key.V, ImGuiKey.V), (Key.X, ImGuiKey.X),
        (Key.Y, ImGuiKey.Y), (Key.Z, ImGuiKey.Z),
    };

    private readonly IntPtr _context;
    private readonly Queue<char> _typed = new();
    private bool _inFrame;

    /// <summary>Makes the panels' UI with the bundled font at <paramref name="fontPixels"/>.</summary>
    public ImGuiFeed(string? fontFile, float fontPixels)
    {
        _context = ImGui.CreateContext();
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        // The panels' layout is not kept in a file: the editor lays them out from the window's shape.
        io.NativePtr->IniFilename = null;
        io.NativePtr->LogFilename = null;
        if (fontFile != null && File.Exists(fontFile)) io.Fonts.AddFontFromFileTTF(fontFile, fontPixels);
        else io.Fonts.AddFontDefault();
        io.Fonts.GetTexDataAsRGBA32(out IntPtr _, out int _, out int _, out int _);
        ImGui.StyleColorsLight();
        var style = ImGui.GetStyle();
        style.WindowRounding = 6f;
        style.FrameRounding = 4f;
        style.ScaleAllSizes(fontPixels / 13f);
    }

    /// <summary>Text typed in the window this frame (the window adds it; scripted tests may too).</summary>
    public void Type(char c) => _typed.Enqueue(c);

    public bool WantsPointer { get; private set; }
    public bool WantsKeyboard { get; private set; }

    public void BeginFrame(World world)
    {
        ImGui.SetCurrentContext(_context);
        var io = ImGui.GetIO();
        var input = world.Input;
        float w = input.ScreenWidth, h = input.ScreenHeight;
        io.DisplaySize = new Vector2(w, h);
        io.DeltaTime = MathF.Max(world.Time.UnscaledDeltaTime, 1f / 1000f);
        var p = input.PointerPosition;
        io.AddMousePosEvent(p.X, h - p.Y); // the engine counts from the bottom, the panels from the top
        io.AddMouseButtonEvent(0, input.PointerHeld || input.PointerPressed);
        io.AddMouseButtonEvent(1, input.State.SecondaryDown);
        if (input.Scroll != 0f) io.AddMouseWheelEvent(0f, input.Scroll);
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Ctrl, input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Shift, input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift));
        io.AddKeyEvent(ImGuiKey.ImGuiMod_Alt, input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt));
        foreach (var (key, imgui) in Keys) io.AddKeyEvent(imgui, input.GetKey(key) || input.GetKeyDown(key));
        while (_typed.Count > 0) io.AddInputCharacter(_typed.Dequeue());
        ImGui.NewFrame();
        _inFrame = true;
        WantsPointer = io.WantCaptureMouse;
        WantsKeyboard = io.WantTextInput;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        ImGui.Render();
        _inFrame = false;
    }

    /// <summary>The frame's draw lists, for the window to draw; null before the first frame.</summary>
    public ImDrawDataPtr DrawData
    {
        get
        {
            ImGui.SetCurrentContext(_context);
            return ImGui.GetDrawData();
        }
    }

    /// <summary>The font atlas the window uploads once: RGBA pixels and their size.</summary>
    public (IntPtr Pixels, int Width, int Height) FontAtlas()
    {
        ImGui.SetCurrentContext(_context);
        ImGui.GetIO().Fonts.GetTexDataAsRGBA32(out IntPtr pixels, out int width, out int height);
        return (pixels, width, height);
    }

    public void SetFontTexture(IntPtr id)
    {
        ImGui.SetCurrentContext(_context);
        ImGui.GetIO().Fonts.SetTexID(id);
    }

    public void Dispose()
    {
        if (_context == IntPtr.Zero) return;
        if (_inFrame) { ImGui.SetCurrentContext(_context); ImGui.EndFrame(); }
        ImGui.DestroyContext(_context);
    }
}
