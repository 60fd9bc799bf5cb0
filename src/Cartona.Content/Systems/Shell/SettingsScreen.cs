/*
 * Builds the settings card once, hidden, and then reuses its rows for two lists, the main settings
 * and the key bindings. Show, ShowKeys and TurnPage change the list or page, set _dirty and call
 * LayOut, which places the rows of the current page, rebuilds the menu's ring of buttons and ends
 * in Refresh. OnUpdate repeats LayOut to catch a changed canvas area, and feeds key presses to
 * Capture while a binding is awaited. Rows write through ShellScreens.Change or SwitchSettings,
 * whose events only set _stale, so the captions are read again on a later pass through OnUpdate.
 */
using System.Globalization;
using System.Numerics;
using Cartona.Content.Look;
using Cartona.Engine;
using Cartona.Engine.Input;
using Cartona.Engine.Scenes;
using Cartona.Engine.UI;
using Zemko.Cartona;

namespace Cartona.Content.Systems.Shell;

/// <summary>
/// The settings card, from the title and from the pause screen: volumes, the sound and vibration
/// switches, fullscreen, the interface size, reduced motion, and a second page of key bindings. The
/// card is laid out again whenever the canvas area changes (window, shape or interface size): as many
/// rows as fit at full size make a page, and arrows turn the pages, so a larger interface never shrinks
/// or cuts its text.
/// </summary>
public sealed class SettingsScreen : ShellMenuScreen
{
    public const int SortOrder = 1100;
    public const string Title = "Settings", KeysTitle = "Keys", BackLabel = "Back";
    // Below the rows: the Back button, and above it the page arrows when there are pages.
    private const float Header = 190f, Footer = 160f, PagedFooter = 280f;

    internal Image? Card;
    internal Text? Heading, Message;
    internal Button? BackButton, PrevButton, NextButton;
    /// <summary>"2 / 5" under the page arrows.</summary>
    internal Text? PageCount;
    internal readonly List<SettingsRow> MainRows = new(), KeyRows = new();
    /// <summary>
    /// The action waiting for a key, or null. StartCapture and StopCapture change it together with
    /// Menu.Suspended, so the two must stay in step.
    /// </summary>
    private KeyAction? _capturing;
    private bool _keysPage;
    /// <summary>
    /// The page counts from zero and _pages is at least 1, which keeps the clamp range in TurnPage
    /// valid even before the first layout.
    /// </summary>
    private int _page, _pages = 1;
    /// <summary>
    /// The canvas area of the last layout, in canvas units; LayOut does nothing while it is
    /// unchanged and _dirty is false.
    /// </summary>
    private Vector2 _laidArea;
    private bool _dirty = true;

    public bool ShowsKeys => _keysPage;
    public int Page => _page;
    public int Pages => _pages;
    public string MessageText => Message?.Value ?? "";
    public IReadOnlyList<SettingsRow> Rows => _keysPage ? KeyRows : MainRows;

    /// <summary>
    /// Opens on the first page of the main rows, whatever was showing when it closed. Does nothing
    /// if already open.
    /// </summary>
    public void Show()
    {
        if (View == null || Menu == null || Host == null || IsOpen) return;
        View.Enabled = true;
        _keysPage = false;
        _page = 0;
        Say("");
        _dirty = true;
        Host.OpenMenu(Menu);
        LayOut();
        Menu.FocusOn(null);
    }

    /// <summary>
    /// Ends a waiting capture before closing, since otherwise the menu would still be suspended the
    /// next time it opens.
    /// </summary>
    public void Hide()
    {
        if (View == null || Menu == null || Host == null || !IsOpen) return;
        StopCapture();
        View.Enabled = false;
        Host.CloseMenu(Menu);
    }

    public void ShowKeys(bool keys)
    {
        StopCapture();
        _keysPage = keys;
        _page = 0;
        Say(keys ? "Press a key's button, then the new key" : "");
        _dirty = true;
        LayOut();
        Menu?.FocusOn(null);
    }

    /// <summary>
    /// Clamps instead of wrapping: on the last page a step of +1 gives the same page and returns
    /// without a new layout.
    /// </summary>
    public void TurnPage(int step)
    {
        int next = Math.Clamp(_page + step, 0, _pages - 1);
        if (next == _page) return;
        _page = next;
        _dirty = true;
        LayOut();
        // The ring stays on the arrow used while it can still turn that way; at the end it goes to the first row.
        var arrow = step > 0 ? NextButton : PrevButton;
        // LayOut has just set Interactable for the new page. With 3 pages, going from index 1 to 2
        // disables NextButton, so null is passed.
        Menu?.FocusOn(arrow is { IsInteractable: true } ? arrow : null);
    }

    /// <summary>Waits for the next key to put <paramref name="action"/> on.</summary>
    public void StartCapture(KeyAction action)
    {
        _capturing = action;
        if (Menu != null) Menu.Suspended = true;
        Say($"Press the new key for \"{action.Label}\" (Esc keeps it)");
        Refresh();
    }

    /// <summary>The key the player pressed while a binding was chosen; false when none was waited for.</summary>
    public bool Capture(Key key)
    {
        // Returning false tells the caller that the key was not used up here.
        if (_capturing == null || Host == null) return false;
        // Copied first because StopCapture sets _capturing to null.
        var action = _capturing;
        StopCapture();
        // Escape cancels, except for an action whose default is Escape; there it has to be
        // bindable, or the player could not put it back by hand.
        if (key == Key.Escape && action.Default != Key.Escape) { Say("Kept as it was"); return true; }
        string? refusal = null;
        bool ok = false;
        // TryBind runs inside Change, so the keys are applied and saved, and SettingsChanged marks
        // the captions stale. StopCapture refreshed them before the binding changed, so that later
        // refresh is the one that shows the new key.
        Host.Change(s => ok = KeyBindings.TryBind(s.Keys, action, key, out refusal));
        // A refusal has already ended the capture too, so the row's button must be pressed again
        // to try another key.
        Say(ok ? $"\"{action.Label}\" is on {KeyBindings.KeyName(key)}" : refusal! + "; choose another key");
        return true;
    }

    /// <summary>
    /// Empties the stored bindings rather than writing defaults into them; KeyFor then finds no
    /// stored key for any action.
    /// </summary>
    public void ResetKeys()
    {
        StopCapture();
        Host?.Change(s => s.Keys.Clear());
        Say("Every key is back on its default");
    }

    private void StopCapture()
    {
        _capturing = null;
        if (Menu != null) Menu.Suspended = false;
        Refresh();
    }

    private void Say(string text)
    {
        if (Message != null) Message.Value = text;
    }

    protected override void OnUpdate()
    {
        if (!IsOpen) return;
        if (_capturing != null)
        {
            // A pointer press gives up the capture. Otherwise key numbers 1 to 127 are tried in
            // rising order and the first one down wins, so two keys in the same frame bind only
            // the lower number.
            if (World.Input.PointerPressed) { StopCapture(); Say(""); }
            else
                for (int i = 1; i < 128; i++)
                    if (Enum.IsDefined((Key)i) && World.Input.GetPhysicalKeyDown((Key)i)) { Capture((Key)i); break; }
        }
        else if (Host?.TopMenu == Menu)
        {
            // Page keys count only while this menu is on top. TopMenu is null in the frame a menu
            // opens or closes, so a press from that frame turns nothing.
            if (World.Input.GetKeyDown(Key.PageDown)) TurnPage(+1);
            else if (World.Input.GetKeyDown(Key.PageUp)) TurnPage(-1);
        }
        LayOut();
        // Skipped after a real layout, because that ends in Refresh and clears the flag.
        if (_stale) Refresh();
    }

    private bool _stale = true;

    /// <summary>
    /// Sound and vibration are kept outside PlayerSettings, so their changes do not raise the
    /// host's SettingsChanged and need this second event.
    /// </summary>
    protected override void OnEnable() => SwitchSettings.Changed += MarkStale;

    protected override void OnDisable() => SwitchSettings.Changed -= MarkStale;

    private void MarkStale() => _stale = true;

    /// <summary>
    /// Refreshes the current list on all its pages, but not the other list; switching lists goes
    /// through LayOut, which refreshes the new one.
    /// </summary>
    private void Refresh()
    {
        _stale = false;
        foreach (var row in Rows) row.Refresh?.Invoke();
    }

    private void LayOut()
    {
        if (Card == null || View == null || Menu == null) return;
        float k = View.ScaleFactor > 0f ? View.ScaleFactor : 1f;
        // Screen pixels become canvas units: 1920 by 1080 at a factor of 1.5 is 1280 by 720, so a
        // larger interface leaves less room and fewer rows per page.
        var area = World.Input.ScreenSize / k;
        if (!_dirty && area == _laidArea) return;
        _dirty = false;
        _laidArea = area;
        // A wide, low area (landscape, or a large interface) takes two columns, the title beside its
        // message and the page arrows beside Back, so more rows fit on a page at full size.
        bool wide = area.X >= 920f && area.X > area.Y;
        int columns = wide ? 2 : 1;
        var size = new Vector2(MathF.Min(wide ? 1400f : 760f, area.X - 40f), MathF.Min(1340f, area.Y - 40f));
        Card.RectTransform.SizeDelta = size;
        if (Heading != null) Heading.Value = _keysPage ? KeysTitle : Title;
        ArrangeHeader(wide);
        float header = wide ? WideHeader : Header;

        var rows = Rows;
        int RowsFitting(float footer) => Math.Max(1, (int)((size.Y - header - footer) / SettingsRows.Height));
        int perColumn = RowsFitting(wide ? WideFooter : Footer);
        // Page arrows need a taller footer in the narrow form, which may cost a row. A card 860
        // high fits (860 - 190 - 160) / 108 = 4 rows; with 8 rows it must page, and the taller
        // footer leaves 3.
        if (!wide && rows.Count > perColumn) perColumn = RowsFitting(PagedFooter);
        int perPage = perColumn * columns;
        // Rounds up: 8 rows at 3 per page give (8 + 2) / 3 = 3 pages.
        _pages = Math.Max(1, (rows.Count + perPage - 1) / perPage);
        // A grown area can leave fewer pages than before, so the page index is pulled back into
        // range.
        _page = Math.Clamp(_page, 0, _pages - 1);
        foreach (var r in MainRows) r.Root.SceneObject.SetActive(false);
        foreach (var r in KeyRows) r.Root.SceneObject.SetActive(false);

        // Remembered because the ring is emptied and refilled below; focus returns to this button
        // only if it is still on the page.
        var focused = Menu.FocusedButton;
        Menu.Buttons.Clear();
        Menu.Adjust.Clear();
        const float gap = 50f, inset = 35f;
        float columnWidth = (size.X - 2f * inset - (columns - 1) * gap) / columns;
        for (int i = _page * perPage, slot = 0; i < rows.Count && slot < perPage; i++, slot++)
        {
            var r = rows[i];
            int column = slot / perColumn, line = slot % perColumn;
            r.Root.SceneObject.SetActive(true);
            r.Root.Set(new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(0f, 1f),
                new Vector2(inset + column * (columnWidth + gap), -(header + line * SettingsRows.Height)), new Vector2(columnWidth, SettingsRows.Height - 12f));
            Menu.Buttons.Add(r.Control);
            if (r.Adjust != null) Menu.Adjust[r.Control] = r.Adjust;
        }
        // Also needed when there is one page, since the arrows keep their last placement and may
        // be shown by a later layout.
        ArrangeFooter(wide);
        bool paged = _pages > 1;
        PrevButton!.SceneObject.SetActive(paged);
        NextButton!.SceneObject.SetActive(paged);
        PrevButton.Interactable = _page > 0;
        NextButton.Interactable = _page < _pages - 1;
        if (paged)
        {
            Menu.Buttons.Add(PrevButton);
            Menu.Buttons.Add(NextButton);
        }
        if (PageCount != null)
        {
            PageCount.SceneObject.SetActive(paged);
            PageCount.Value = string.Format(CultureInfo.InvariantCulture, "{0} / {1}", _page + 1, _pages);
        }
        Menu.Buttons.Add(BackButton);
        if (focused != null && Menu.Buttons.Contains(focused)) Menu.FocusOn(focused);
        Refresh();
    }

    private const float WideHeader = 120f, WideFooter = 150f;

    private void ArrangeHeader(bool wide)
    {
        if (Heading == null || Message == null) return;
        if (wide)
        {
            // Both lines centre 62 units below the card's top (14 + 96 / 2 and 36 + 52 / 2), so
            // title and message sit level.
            Heading.RectTransform.Set(new Vector2(0f, 1f), new Vector2(0.4f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(-40f, 96f));
            Message.RectTransform.Set(new Vector2(0.4f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -36f), new Vector2(-40f, 52f));
        }
        else
        {
            Heading.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(-60f, 96f));
            Message.RectTransform.Set(new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -126f), new Vector2(-60f, 52f));
        }
    }

    // Narrow: the arrows and the page number on a line above Back; wide: beside it.
    private void ArrangeFooter(bool wide)
    {
        var prev = PrevButton!.GetComponent<RectTransform>()!;
        var next = NextButton!.GetComponent<RectTransform>()!;
        var label = PageCount?.RectTransform;
        if (wide)
        {
            // The arrows start 180 units either side of the centre, clear of half of Back's 280
            // width; the page number starts at 300, past the right arrow's end at 280.
            prev.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(1f, 0f), new Vector2(-180f, 8f), new Vector2(100f, 100f));
            next.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(180f, 8f), new Vector2(100f, 100f));
            label?.Set(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(300f, 36f), new Vector2(130f, 44f));
        }
        else
        {
            prev.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(-70f, 0f), new Vector2(100f, 100f));
            next.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(70f, 0f), new Vector2(100f, 100f));
            label?.Set(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(130f, 44f));
        }
    }

    internal static SettingsScreen Build(World world, Transform root, ShellScreens host)
    {
        var screen = Create<SettingsScreen>(world, root, host, "Settings Screen", SortOrder);
        var canvas = screen.View!;
        // Change raises this after applying and saving; marking alone lets several changes in one
        // frame share a single refresh.
        host.SettingsChanged += screen.MarkStale;
        var backdrop = Ui.CreateImage(canvas, "Backdrop", UiShapes.Rect, Palette.Dark.WithAlpha(0.6f));
        backdrop.RectTransform.Fill();
        var card = Ui.CreateImage(canvas, "Card", UiShapes.Panel, Palette.Cream);
        card.RectTransform.Anchor(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760f, 1340f));
        screen.Card = card;
        var menu = MenuFocus.AddTo(canvas, host);
        menu.MakeRing(card);
        screen.Heading = ShellUi.Line(card, "Title", Title, 76f);
        screen.Heading.Bold = true;
        screen.Message = ShellUi.Line(card, "Message", "", 34f);
        screen.Message.Color = Palette.Brown.WithAlpha(0.85f);
        screen.ArrangeHeader(wide: false);

        // The delegates read Settings through the host on each call, because UseSettings replaces
        // the object; a captured one would go out of date.
        var s = host;
        screen.MainRows.Add(SettingsRows.Slider(card.Transform, "MasterVolume", "Volume", () => s.Settings.MasterVolume, v => s.Change(p => p.MasterVolume = v)));
        screen.MainRows.Add(SettingsRows.Slider(card.Transform, "EffectsVolume", "Effects", () => s.Settings.EffectsVolume, v => s.Change(p => p.EffectsVolume = v)));
        var progress = StoredProgress.For(world);
        screen.MainRows.Add(SettingsRows.Switch(card.Transform, "Sound", "Sound", () => SwitchSettings.Sound(progress), on => SwitchSettings.SetSound(progress, on)));
        screen.MainRows.Add(SettingsRows.Switch(card.Transform, "Vibration", "Vibration", () => SwitchSettings.Vibration(progress), on => SwitchSettings.SetVibration(progress, on)));
        screen.MainRows.Add(SettingsRows.Switch(card.Transform, "Fullscreen", "Fullscreen", () => s.Settings.Fullscreen, on => s.Change(p => p.Fullscreen = on)));
        // A step of 0 is a press on the control, which goes up and returns to the minimum from the
        // maximum. Left and right pass -1 or +1 and move by that many steps.
        screen.MainRows.Add(SettingsRows.Stepper(card.Transform, "UiScale", "Text size",
            () => string.Format(CultureInfo.InvariantCulture, "{0} %", s.Settings.UiScale),
            d => s.Change(p => p.UiScale = d == 0
                ? (p.UiScale >= PlayerSettings.MaxUiScale ? PlayerSettings.MinUiScale : p.UiScale + PlayerSettings.UiScaleStep)
                : p.UiScale + d * PlayerSettings.UiScaleStep)));
        screen.MainRows.Add(SettingsRows.Switch(card.Transform, "ReducedMotion", "Less motion", () => s.Settings.ReducedMotion, on => s.Change(p => p.ReducedMotion = on)));
        screen.MainRows.Add(SettingsRows.Action(card.Transform, "Keys", "Keys", () => "Change", () => screen.ShowKeys(true), Palette.Blue));

        // Each caption depends on _capturing as well as the stored keys, which is why starting and
        // stopping a capture both call Refresh.
        foreach (var action in KeyBindings.Actions)
        {
            var a = action;
            screen.KeyRows.Add(SettingsRows.Action(card.Transform, "Key " + a.Id, a.Label,
                () => screen._capturing == a ? "Press a key" : KeyBindings.KeyName(KeyBindings.KeyFor(a, s.Settings.Keys)),
                () => screen.StartCapture(a), Palette.Blue));
        }
        screen.KeyRows.Add(SettingsRows.Action(card.Transform, "ResetKeys", "All keys", () => "Reset", screen.ResetKeys, Palette.Orange));

        var footer = Ui.CreateRect(card, "Footer");
        // The footer is 240 units high, so in the narrow form the arrows take its top 100 and
        // leave 140 below for Back, which is 116 high.
        footer.Set(Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 24f), new Vector2(-60f, PagedFooter - 40f));
        screen.BackButton = Ui.CreateButton(footer, "BackButton", Palette.Green, BackLabel, 52f);
        screen.BackButton.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(280f, 116f));
        screen.BackButton.OnClick.AddListener(() => { if (screen._keysPage) screen.ShowKeys(false); else screen.Hide(); });
        screen.PrevButton = Ui.CreateButton(footer, "PrevPage", Palette.Blue, "<", 60f, UiShapes.Circle);
        screen.PrevButton.OnClick.AddListener(() => screen.TurnPage(-1));
        screen.NextButton = Ui.CreateButton(footer, "NextPage", Palette.Blue, ">", 60f, UiShapes.Circle);
        screen.NextButton.OnClick.AddListener(() => screen.TurnPage(+1));
        screen.PageCount = ShellUi.Line(footer, "Pages", "", 30f);
        screen.ArrangeFooter(wide: false);

        // Going back by key clicks the same button, so it too leaves the key list first and closes
        // the card only from the main rows.
        menu.Back = () => screen.BackButton.Click();
        screen.Menu = menu;
        // IsOpen follows the canvas, so the screen counts as closed until Show enables it.
        canvas.Enabled = false;
        return screen;
    }
}
