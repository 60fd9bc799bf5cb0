/*
 * Draws and edits the document's "scoreRanges" array with immediate-mode ImGui calls, so Draw has
 * to run every frame inside an open window. One pass paints the ranges, and a second lays the
 * handles over them. While a handle is held, its value goes straight into the JSON nodes, which
 * the next frame paints from; the session's Commit is called when the handle is released. Only the
 * index of the held handle is kept here between frames.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using ImGuiNET;

namespace Cartona.Editor;

/// <summary>
/// The customer's score ranges as one bar from 0 to 100 %: each range in its verdict's colour, and the
/// bound between two ranges a handle to drag, which moves the end of one and the start of the next together.
/// </summary>
internal sealed class ScoreRangeBar
{
    private static readonly uint[] VerdictColours =
    {
        ImGui.ColorConvertFloat4ToU32(new Vector4(0.85f, 0.25f, 0.2f, 1f)),
        ImGui.ColorConvertFloat4ToU32(new Vector4(0.95f, 0.6f, 0.2f, 1f)),
        ImGui.ColorConvertFloat4ToU32(new Vector4(0.6f, 0.8f, 0.35f, 1f)),
        ImGui.ColorConvertFloat4ToU32(new Vector4(0.25f, 0.65f, 0.3f, 1f)),
    };

    private readonly EditorSession _s;
    /// <summary>
    /// Index of the range left of the held bound, or -1 when none is held.
    /// </summary>
    private int _dragging = -1;

    public ScoreRangeBar(EditorSession session) => _s = session;

    public void Draw()
    {
        if (_s.Document.At("scoreRanges") is not JsonArray ranges || ranges.Count == 0) return;
        ImGui.TextUnformatted("The customer's verdict by score (drag a bound):");
        var draw = ImGui.GetWindowDrawList();
        var at = ImGui.GetCursorScreenPos();
        float width = ImGui.GetContentRegionAvail().X, height = ImGui.GetFontSize() * 1.6f;
        for (int i = 0; i < ranges.Count; i++)
        {
            float from = Field(ranges[i], "from"), to = Field(ranges[i], "to");
            // Clamping to 0..3 keeps the index inside the four colours whatever number the
            // document holds.
            int verdict = (int)Math.Clamp(Field(ranges[i], "verdict"), 0, 3);
            var a = at + new Vector2(width * from / 100f, 0f);
            var b = at + new Vector2(width * to / 100f, height);
            draw.AddRectFilled(a, b, VerdictColours[verdict]);
            draw.AddText(a + new Vector2(4f, height * 0.2f), 0xFF000000, verdict.ToString(CultureInfo.InvariantCulture));
        }
        for (int i = 0; i + 1 < ranges.Count; i++)
        {
            float bound = Field(ranges[i], "to");
            var x = at.X + width * bound / 100f;
            ImGui.SetCursorScreenPos(new Vector2(x - 5f, at.Y));
            ImGui.InvisibleButton("bound" + i.ToString(CultureInfo.InvariantCulture), new Vector2(10f, height));
            bool hot = ImGui.IsItemActive() || ImGui.IsItemHovered();
            draw.AddRectFilled(new Vector2(x - 2f, at.Y - 2f), new Vector2(x + 2f, at.Y + height + 2f), hot ? 0xFF00D0FFu : 0xFF202020u);
            if (ImGui.IsItemActive())
            {
                _dragging = i;
                // Leaves both neighbours at least one point wide: with ranges 0-40 and 40-70 the
                // bound stays within 1 to 69.
                float lo = Field(ranges[i], "from") + 1f, hi = Field(ranges[i + 1], "to") - 1f;
                // Pixels to whole percent: 101 px into a 400 px bar is 25.25, which rounds to 25.
                float value = Math.Clamp(MathF.Round((ImGui.GetIO().MousePos.X - at.X) / width * 100f), lo, hi);
                if (value != bound)
                {
                    ranges[i]!["to"] = LevelDocument.Number(value);
                    ranges[i + 1]!["from"] = LevelDocument.Number(value);
                }
            }
            // Refers to the button submitted above, so it must stay in this iteration; a drag over
            // many frames ends in a single commit.
            if (ImGui.IsItemDeactivated() && _dragging == i)
            {
                _dragging = -1;
                _s.Commit($"Move the score bound {i.ToString(CultureInfo.InvariantCulture)} to {Field(ranges[i], "to").ToString("0", CultureInfo.InvariantCulture)} %");
            }
        }
        // The handles moved the layout cursor, so it is set below the bar before the dummy item
        // claims that space for what follows.
        ImGui.SetCursorScreenPos(at + new Vector2(0f, height + 4f));
        ImGui.Dummy(new Vector2(width, 1f));
    }

    private static float Field(JsonNode? node, string name) => EditorThing.Get(node, name, 0f);
}
