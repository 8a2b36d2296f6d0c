/*
 * Lets the user choose one picture file through controls drawn and hit-tested here directly with
 * raylib calls. Pick is the way in: it lists a folder through Open, then on each pass works out
 * the rectangles with Layout, offers the input to the key, click and drop handlers, and draws. A
 * handler that returns true ends the loop, with the path or null left in result. Drawing, hit
 * testing and the dump share PickerLayout and ItemRect, so they agree on where things are. The
 * folder and the list stay in fields between calls, while Open replaces the entries and resets the
 * selection and scroll with them.
 */
using System.Numerics;
using System.Text.Json;
using Raylib_cs;
using Tintsmith.Desktop.Rendering;
using Tintsmith.Desktop.Text;

namespace Tintsmith.Desktop.Gallery;

/// <summary>
/// The window's picture chooser. While it is open it runs a small draw-and-input loop of its
/// own over the paused scene, which is drawn behind it but never stepped, so the caller gets
/// the choice when the call returns. It lists a folder's sub-folders and pictures with
/// thumbnails, goes up and into folders, takes a typed path, and ends with OK, Cancel,
/// Escape or a double click on a picture.
/// </summary>
public sealed class GalleryPicker : IDisposable
{
    /// <summary>
    /// Dim is laid over the whole window: alpha 140 of 255 leaves the backdrop at about 45% of its
    /// brightness.
    /// </summary>
    static readonly Color Dim = new(0, 0, 0, 140), PanelFace = new(0x1E, 0x1F, 0x22, 245), Border = new(0x3A, 0x3C, 0x42, 255),
        Face = new(0x34, 0x36, 0x3C, 255), Hover = new(0x40, 0x43, 0x4A, 255), Pressed = new(0x2A, 0x2C, 0x31, 255),
        TextColor = new(0xE8, 0xE9, 0xEB, 255), Secondary = new(0xA7, 0xAA, 0xB0, 255), Disabled = new(0x6C, 0x70, 0x77, 255),
        Accent = new(0xF2, 0xA9, 0x3B, 255);

    const int Cell = 120, CellHeight = 136, Gap = 8, Pad = 16, RowHeight = 36;
    /// <summary>
    /// Longest time between two completed clicks on the same item for the second to count as a
    /// double click.
    /// </summary>
    const double DoubleClickSeconds = 0.45;
    // Targets other than list items, which are their index.
    const int None = -1, UpTarget = -2, PathTarget = -3, OkTarget = -4, CancelTarget = -5;

    /// <summary>
    /// Passed in, so the caller owns it; Dispose leaves it alone.
    /// </summary>
    readonly Lazy<TextRasterizer> text;
    readonly TextTextures textTextures = new(256);
    readonly GalleryThumbnails thumbnails = new();
    readonly Action drawBackdrop;
    readonly Action<List<(bool down, Vector2 at)>> drainButtons;
    readonly Action resync;
    readonly Action<string> dump;
    /// <summary>
    /// One list reused for each drain. It is cleared first, so clicks already handled are not gone
    /// through again.
    /// </summary>
    readonly List<(bool down, Vector2 at)> clicks = new();

    /// <summary>
    /// Null only until the first Pick when no start folder was given. Relative typed paths are
    /// taken from it.
    /// </summary>
    string folder;
    /// <summary>
    /// Folders first, then files, as GalleryFolder.List returns them. An index into this list is
    /// also the item's click target and the value of selected.
    /// </summary>
    List<GalleryEntry> entries = new();
    /// <summary>
    /// Null means there is nothing to report yet; Open then fills in the counts. Callers set it to
    /// null before Open, or an old message would stay when the folder is missing.
    /// </summary>
    string status;
    /// <summary>
    /// The index in selected is only good for the current entries, so it must go back to -1
    /// whenever they are replaced. Only a click on a picture sets it, since a folder is opened
    /// instead.
    /// </summary>
    int selected = -1, pressedTarget = None, lastActivated = None;
    double lastActivatedAt;
    /// <summary>
    /// Pixels the list is moved up by, clamped on each pass of Pick to 0..MaxScroll.
    /// </summary>
    float scroll;
    /// <summary>
    /// Text of the path box. Opening a folder overwrites it with that folder's path; a folder that
    /// could not be read leaves the failed path here to be corrected.
    /// </summary>
    string typed = "";
    bool typing;
    string lastDump;

    /// <param name="startFolder">where the first pick starts (null: the user's pictures folder); later picks start where the last one ended</param>
    /// <param name="drawBackdrop">draws the paused scene behind the chooser</param>
    /// <param name="drainButtons">left button presses and releases since the last call</param>
    /// <param name="resync">called when the chooser closes, so what it took does not reach the scene</param>
    /// <param name="dump">gets the chooser's controls as UI dump JSON when they change; may be null</param>
    public GalleryPicker(Lazy<TextRasterizer> text, string startFolder, Action drawBackdrop,
        Action<List<(bool down, Vector2 at)>> drainButtons, Action resync, Action<string> dump)
    {
        this.text = text;
        folder = startFolder;
        this.drawBackdrop = drawBackdrop;
        this.drainButtons = drainButtons;
        this.resync = resync;
        this.dump = dump;
    }

    /// <summary>Shows the chooser until the user has chosen; the chosen file's full path, or null on a cancel.</summary>
    public string Pick(string title, string[] extensions)
    {
        folder ??= GalleryFolder.DefaultPictures();
        Open(folder, extensions);
        // Open can return early and keep the old list, so the selection is cleared here as well.
        selected = -1;
        lastActivated = pressedTarget = None;
        typing = false;
        // Forces a dump on the first frame, even if the controls are the same as at the end of the
        // last pick.
        lastDump = null;
        string result = null;
        bool done = false;
        try
        {
            clicks.Clear();
            drainButtons(clicks); // what came before the chooser opened is not for it
            // Closing the window leaves result at null, so the caller sees a cancel.
            while (!done && !Raylib.WindowShouldClose())
            {
                // Worked out anew on each pass, so the chooser follows a resized window.
                var layout = Layout(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                // The first handler to return true decides and the rest are skipped. Each one sets
                // result before it returns true.
                done = HandleKeys(extensions, ref result) || HandleClicks(layout, extensions, ref result) || TakeDropped(extensions, ref result);
                if (done) break;
                // One wheel notch moves 136 * 0.6 = 81.6 pixels. Clamping without a notch matters
                // too: a window made taller lowers MaxScroll.
                scroll = Math.Clamp(scroll - Raylib.GetMouseWheelMove() * CellHeight * 0.6f, 0, MaxScroll(layout));
                Draw(layout, title ?? "");
                if (dump != null) WriteDump(layout, title ?? "");
            }
        }
        finally
        {
            // In the finally block, so the scene's input is resynced and the thumbnails cleared
            // even when a frame throws.
            thumbnails.Clear();
            resync();
        }
        Tintsmith.Engine.Debug.Log(result == null ? "picture chooser cancelled" : $"picture chosen: {result}");
        return result;
    }

    void Open(string path, string[] extensions)
    {
        // List writes status through its out parameter, but only when the folder exists; otherwise
        // the line below supplies the message.
        var list = Directory.Exists(path) ? GalleryFolder.List(path, extensions, out status) : null;
        if (list == null)
        {
            status ??= $"no such folder: {path}";
            // On the first pick path equals folder and there are no entries, so an unreadable
            // start folder falls through to an empty list and the chooser still has a folder to
            // stand in.
            if (entries.Count > 0 || folder != path) { typed = path; return; } // stay where we were
            list = new List<GalleryEntry>();
        }
        folder = path;
        entries = list;
        selected = -1;
        scroll = 0;
        typed = folder;
        int pictures = entries.Count(e => !e.IsFolder);
        // Only written when List reported nothing, so the notice that a long listing was cut short
        // is kept. One picture and two folders give "1 picture, 2 folders".
        status ??= $"{pictures} picture{(pictures == 1 ? "" : "s")}, {entries.Count - pictures} folder{(entries.Count - pictures == 1 ? "" : "s")}";
        thumbnails.Start(entries.Where(e => !e.IsFolder).Select(e => e.Path));
    }

    bool HandleKeys(string[] extensions, ref string result)
    {
        int k;
        // Takes every key queued since the last frame, so quick presses within one frame are
        // handled in order.
        while ((k = Raylib.GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Escape:
                    result = null;
                    return true;
                case KeyboardKey.Enter or KeyboardKey.KpEnter:
                    // GoTo returns true only for a picture. When it lists a new folder, Open has
                    // set selected to -1, so the same Enter does not go on to pick something on
                    // the next line.
                    if (typing && GoTo(typed, extensions, ref result)) return true;
                    if (!typing && selected >= 0 && !entries[selected].IsFolder) { result = entries[selected].Path; return true; }
                    break;
                case KeyboardKey.Backspace:
                    if (typing && typed.Length > 0) typed = typed[..^1];
                    break;
            }
        }
        // The key queue reports the first press only; a held Backspace comes through this repeat
        // test.
        if (typing && Raylib.IsKeyPressedRepeat(KeyboardKey.Backspace) && typed.Length > 0) typed = typed[..^1];
        // Control characters are dropped, and so are surrogate code points, because
        // ConvertFromUtf32 throws on them. The length limit counts UTF-16 units.
        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
            if (typing && c >= 0x20 && c <= 0x10FFFF && c is not (>= 0xD800 and <= 0xDFFF) && typed.Length < 4096)
                typed += char.ConvertFromUtf32(c);
        return false;
    }

    /// <summary>A picture dropped onto the open chooser is the choice.</summary>
    static unsafe bool TakeDropped(string[] extensions, ref string result)
    {
        if (!Raylib.IsFileDropped()) return false;
        var dropped = Raylib.LoadDroppedFiles();
        try
        {
            // The first dropped file that exists and has a wanted extension wins, and the others
            // are ignored. PtrToStringUTF8 makes a managed copy, so the path outlives the unload
            // below. With no match the chooser just stays open.
            for (int i = 0; i < dropped.Count; i++)
                if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]) is { Length: > 0 } p
                    && GalleryFolder.Matches(p, extensions) && File.Exists(p))
                {
                    result = p;
                    return true;
                }
        }
        finally { Raylib.UnloadDroppedFiles(dropped); }
        return false;
    }

    /// <summary>A typed path: a folder is opened, a picture file is the choice (true).</summary>
    bool GoTo(string path, string[] extensions, ref string result)
    {
        // Relative to the folder on show: in /home/me/Pictures, "../Music" becomes /home/me/Music.
        var full = GalleryFolder.Resolve(path, folder);
        // An existing file of another type fails this test and ends in the "no such folder or
        // picture" message, with typing still on so the text can be corrected.
        if (full != null && File.Exists(full) && GalleryFolder.Matches(full, extensions))
        {
            result = full;
            return true;
        }
        if (full != null && Directory.Exists(full))
        {
            typing = false;
            status = null;
            Open(full, extensions);
        }
        else status = full == null ? "that is not a path" : $"no such folder or picture: {full}";
        return false;
    }

    bool HandleClicks(in PickerLayout l, string[] extensions, ref string result)
    {
        clicks.Clear();
        drainButtons(clicks);
        foreach (var (down, at) in clicks)
        {
            // Tested against the entries and scroll of this moment, so a click that follows a
            // folder change in the same batch meets the new list.
            int target = HitTest(l, at);
            if (down) { pressedTarget = target; continue; }
            // A click counts only when press and release hit the same target, so dragging off a
            // button before letting go calls it off.
            if (target != pressedTarget || target == None) { pressedTarget = None; continue; }
            pressedTarget = None;
            // Any completed click decides the focus: the path box gets it, any other target takes
            // it away. A click on empty space never gets here and leaves it as it was.
            typing = target == PathTarget;
            switch (target)
            {
                case CancelTarget:
                    result = null;
                    return true;
                case OkTarget:
                    if (selected >= 0 && !entries[selected].IsFolder) { result = entries[selected].Path; return true; }
                    break;
                case UpTarget:
                    // At the root Up gives null and the click does nothing.
                    if (GalleryFolder.Up(folder) is { } up) { status = null; Open(up, extensions); }
                    break;
                case >= 0:
                    var e = entries[target];
                    double now = Raylib.GetTime();
                    // First click on item 3 at 10.00 s selects it; a second at 10.30 s is 0.30 s
                    // later and picks it, while one at 10.50 s only selects again and restarts the
                    // time.
                    bool again = lastActivated == target && now - lastActivatedAt < DoubleClickSeconds;
                    lastActivated = target;
                    lastActivatedAt = now;
                    // One click opens a folder. Forgetting the target keeps a quick second click,
                    // now over the new list's item with the same index, from counting as a double
                    // click.
                    if (e.IsFolder) { status = null; Open(e.Path, extensions); lastActivated = None; }
                    else if (again) { result = e.Path; return true; }
                    else selected = target;
                    break;
            }
        }
        return false;
    }

    readonly record struct PickerLayout(Rectangle panel, Rectangle title, Rectangle up, Rectangle path, Rectangle list,
        Rectangle status, Rectangle ok, Rectangle cancel, int columns);

    static PickerLayout Layout(int w, int h)
    {
        // For a 1280 x 720 window the panel is 900 x 620 at (190, 50), and the list inside it is
        // 868 x 460 at (206, 150).
        float pw = MathF.Min(w - 80, 900), ph = MathF.Min(h - 80, 620);
        var panel = new Rectangle(MathF.Round((w - pw) / 2), MathF.Round((h - ph) / 2), pw, ph);
        float x = panel.X + Pad, right = panel.X + pw - Pad, y = panel.Y + Pad;
        var title = new Rectangle(x, y, right - x, 32);
        y += 32 + Gap;
        var up = new Rectangle(x, y, 72, RowHeight);
        var path = new Rectangle(x + 72 + Gap, y, right - x - 72 - Gap, RowHeight);
        y += RowHeight + Gap;
        float bottom = panel.Y + ph - Pad - RowHeight;
        var list = new Rectangle(x, y, right - x, bottom - Gap - y);
        var ok = new Rectangle(right - 120, bottom, 120, RowHeight);
        var cancel = new Rectangle(right - 240 - Gap, bottom, 120, RowHeight);
        var status = new Rectangle(x, bottom, cancel.X - Gap - x, RowHeight);
        // The last column needs no gap after it, hence the added Gap: (868 + 8) / 128 gives 6
        // columns. At least one is kept, as the item arithmetic divides by this.
        int columns = Math.Max(1, (int)((list.Width + Gap) / (Cell + Gap)));
        return new PickerLayout(panel, title, up, path, list, status, ok, cancel, columns);
    }

    float MaxScroll(in PickerLayout l)
    {
        // Rounds up to whole rows: 20 entries in 6 columns make 4 rows, 4 * 144 - 8 = 568 pixels
        // high, so a 460 pixel list scrolls by at most 108. An empty or short list gives 0.
        int rows = (entries.Count + l.columns - 1) / l.columns;
        return MathF.Max(0, rows * (CellHeight + Gap) - Gap - l.list.Height);
    }

    /// <summary>
    /// Item 8 in 6 columns is column 2 of row 1: 256 pixels right of the list's corner and 144
    /// below it, less the scroll.
    /// </summary>
    Rectangle ItemRect(in PickerLayout l, int i) =>
        new(l.list.X + i % l.columns * (Cell + Gap), l.list.Y + i / l.columns * (CellHeight + Gap) - scroll, Cell, CellHeight);

    int HitTest(in PickerLayout l, Vector2 p)
    {
        if (Raylib.CheckCollisionPointRec(p, l.ok)) return OkTarget;
        if (Raylib.CheckCollisionPointRec(p, l.cancel)) return CancelTarget;
        if (Raylib.CheckCollisionPointRec(p, l.up)) return UpTarget;
        if (Raylib.CheckCollisionPointRec(p, l.path)) return PathTarget;
        // Must come before the items: rows scrolled out of the list still have rectangles, which
        // can lie under the title or below the panel. The gaps between items hit nothing.
        if (!Raylib.CheckCollisionPointRec(p, l.list)) return None;
        for (int i = 0; i < entries.Count; i++)
            if (Raylib.CheckCollisionPointRec(p, ItemRect(l, i))) return i;
        return None;
    }

    void Draw(in PickerLayout l, string title)
    {
        var mouse = Raylib.GetMousePosition();
        Raylib.BeginDrawing();
        try
        {
            textTextures.BeginFrame();
            // Called between BeginDrawing and EndDrawing, so the callback must not open or end a
            // frame itself. If it throws, a plain background takes its place and the chooser stays
            // usable.
            try { drawBackdrop(); }
            catch (Exception e) { Raylib.ClearBackground(PanelFace); Tintsmith.Engine.Debug.LogException(e, "picture chooser backdrop"); }
            Raylib.DrawRectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), Dim);
            Raylib.DrawRectangleRounded(l.panel, Roundness(6, l.panel), 6, PanelFace);
            Raylib.DrawRectangleRoundedLinesEx(l.panel, Roundness(6, l.panel), 6, 1, Border);
            Label(title, l.title, 24, TextColor, TextRasterizer.UiBold);

            bool canGoUp = GalleryFolder.Up(folder) != null;
            ButtonFace(l.up, "Up", canGoUp, mouse, UpTarget);
            Raylib.DrawRectangleRounded(l.path, Roundness(6, l.path), 6, Pressed);
            // The cursor shows for every other half second. It is added before fitting, so it
            // stays in view at the end of a shortened path.
            var shown = FitLeft(typed + (typing && (int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : ""), l.path.Width - 16, 18);
            Label(shown, Inset(l.path, 8), 18, TextColor);
            if (typing) Raylib.DrawRectangle((int)l.path.X + 4, (int)(l.path.Y + l.path.Height - 2), (int)l.path.Width - 8, 2, Accent);

            // Clips the rows cut by the list's edges; rows wholly outside are skipped in the loop,
            // so no thumbnail is asked for them.
            Raylib.BeginScissorMode((int)l.list.X, (int)l.list.Y, (int)l.list.Width, (int)l.list.Height);
            for (int i = 0; i < entries.Count; i++)
            {
                var r = ItemRect(l, i);
                if (r.Y + r.Height < l.list.Y || r.Y > l.list.Y + l.list.Height) continue;
                // Both tests are needed: the hidden part of a half-scrolled item would otherwise
                // light up when the mouse is outside the list.
                DrawItem(i, r, Raylib.CheckCollisionPointRec(mouse, r) && Raylib.CheckCollisionPointRec(mouse, l.list));
            }
            Raylib.EndScissorMode();
            if (entries.Count == 0) Label("No PNG pictures here", l.list, 18, Secondary, center: true);

            Label(FitLeft(status ?? "", l.status.Width, 15), l.status, 15, Secondary);
            ButtonFace(l.cancel, "Cancel", true, mouse, CancelTarget);
            bool canPick = selected >= 0 && !entries[selected].IsFolder;
            ButtonFace(l.ok, "OK", canPick, mouse, OkTarget, canPick);
        }
        finally { Raylib.EndDrawing(); }
    }

    void DrawItem(int i, Rectangle r, bool hover)
    {
        var e = entries[i];
        Raylib.DrawRectangleRounded(r, Roundness(6, r), 6, hover ? Hover : Face);
        if (i == selected) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(6, r), 6, 2, Accent);
        var box = new Rectangle(r.X + (Cell - GalleryThumbnails.Side) / 2f, r.Y + 8, GalleryThumbnails.Side, GalleryThumbnails.Side);
        if (e.IsFolder)
        {
            // A flat folder: a tab and a body.
            Raylib.DrawRectangleRounded(new Rectangle(box.X + 10, box.Y + 18, 34, 14), 0.4f, 4, Secondary);
            Raylib.DrawRectangleRounded(new Rectangle(box.X + 10, box.Y + 26, 76, 56), 0.15f, 4, Secondary);
        }
        else if (thumbnails.Get(e.Path) is { } t)
        {
            // The smaller ratio keeps the whole picture inside the box in its own proportions: one
            // twice as wide as high fills the width and half the height, centred.
            float k = MathF.Min(box.Width / t.Width, box.Height / t.Height);
            var dest = new Rectangle(box.X + (box.Width - t.Width * k) / 2, box.Y + (box.Height - t.Height * k) / 2, t.Width * k, t.Height * k);
            Raylib.DrawTexturePro(t, new Rectangle(0, 0, t.Width, t.Height), dest, Vector2.Zero, 0, Color.White);
        }
        else Raylib.DrawRectangleLinesEx(new Rectangle(box.X + 16, box.Y + 8, 64, 80), 1, Disabled);
        Label(FitLeft(e.Name, Cell - 8, 15, fromEnd: false), new Rectangle(r.X + 4, r.Y + 8 + GalleryThumbnails.Side + 4, Cell - 8, 20), 15, TextColor, center: true);
    }

    void ButtonFace(Rectangle r, string label, bool enabled, Vector2 mouse, int target, bool accent = false)
    {
        bool over = Raylib.CheckCollisionPointRec(mouse, r);
        // Matches HandleClicks: the pressed look goes when the mouse leaves the button, where a
        // release would do nothing. Being disabled is only a look here; HandleClicks makes its own
        // checks.
        var face = !enabled ? Face : pressedTarget == target && over ? Pressed : over ? Hover : Face;
        Raylib.DrawRectangleRounded(r, Roundness(6, r), 6, face);
        if (accent) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(6, r), 6, 2, Accent);
        Label(label, r, 18, enabled ? TextColor : Disabled, center: true);
    }

    static Rectangle Inset(Rectangle r, float dx) => new(r.X + dx, r.Y, r.Width - 2 * dx, r.Height);

    static float Roundness(float radius, Rectangle r)
    {
        // raylib takes rounding as a share of half the shorter side, so a 6 pixel radius on a 36
        // pixel high button is 12 / 36 = 0.33.
        float shorter = MathF.Min(r.Width, r.Height);
        return shorter <= 0 ? 0 : Math.Clamp(2 * radius / shorter, 0f, 1f);
    }

    /// <summary>Text within a width: a path keeps its end (the folder's own name), a file name its start.</summary>
    string FitLeft(string s, float width, float size, bool fromEnd = true)
    {
        if (string.IsNullOrEmpty(s) || Measure(s, size) <= width) return s;
        // Binary search for the most characters that fit beside the ellipsis, which assumes that
        // more characters are never narrower. If even the ellipsis is too wide, it is returned
        // alone.
        int lo = 0, hi = s.Length;
        while (lo < hi)
        {
            // Rounded up so the search ends: with lo 3 and hi 4, rounding down would give 3 again
            // and lo would never move.
            int mid = (lo + hi + 1) / 2;
            string t = fromEnd ? "…" + s[^mid..] : s[..mid] + "…";
            if (Measure(t, size) <= width) lo = mid; else hi = mid - 1;
        }
        return fromEnd ? "…" + s[^lo..] : s[..lo] + "…";
    }

    float Measure(string s, float size) => text.Value.Measure(s, TextRasterizer.Ui, size).Width;

    void Label(string s, Rectangle r, float size, Color color, string family = TextRasterizer.Ui, bool center = false)
    {
        if (string.IsNullOrEmpty(s)) return;
        var raster = text.Value.Rasterize(s, family, size);
        if (raster.LineCount == 0) return;
        // The first OriginX pixels of the raster lie left of the text's origin. The image is
        // shifted by them, so with OriginX 2 and r.X 206 it is drawn at 204 and the text starts at
        // 206.
        float contentWidth = raster.Width - raster.OriginX;
        float x = (center ? r.X + (r.Width - contentWidth) / 2 : r.X) - raster.OriginX;
        float y = r.Y + (r.Height - raster.Height) / 2;
        var t = textTextures.Get(raster);
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, raster.Width, raster.Height),
            new Rectangle(MathF.Round(x), MathF.Round(y), raster.Width, raster.Height), Vector2.Zero, 0, color);
    }

    /// <summary>The chooser's controls in the UI dump's form, so a test driving the window can find them.</summary>
    void WriteDump(in PickerLayout l, string title)
    {
        var list = new List<object>
        {
            Entry("GalleryPicker/Panel/Title", "Text", l.title, title, false),
            Entry("GalleryPicker/Panel/UpButton", "Button", l.up, "Up", GalleryFolder.Up(folder) != null),
            Entry("GalleryPicker/Panel/PathInput", "InputField", l.path, typed, true),
            Entry("GalleryPicker/Panel/Status", "Text", l.status, status ?? "", false),
            Entry("GalleryPicker/Panel/CancelButton", "Button", l.cancel, "Cancel", true),
            Entry("GalleryPicker/Panel/OkButton", "Button", l.ok, "OK", selected >= 0 && !entries[selected].IsFolder),
        };
        for (int i = 0; i < entries.Count; i++)
        {
            var r = ItemRect(l, i);
            // Stricter than Draw: an item cut by the list's edge is drawn, but is dumped as not
            // visible.
            bool inView = r.Y >= l.list.Y && r.Y + r.Height <= l.list.Y + l.list.Height;
            list.Add(Entry($"GalleryPicker/Panel/List/{entries[i].Name}", entries[i].IsFolder ? "Folder" : "Button", r,
                i == selected ? "selected" : "", true, inView));
        }
        var json = JsonSerializer.Serialize(list);
        // The list is built on each frame, and comparing the JSON keeps unchanged frames from
        // being passed on.
        if (json == lastDump) return;
        lastDump = json;
        dump(json);
    }

    static object Entry(string path, string type, Rectangle r, string text, bool interactable, bool visible = true) => new Dictionary<string, object>
    {
        ["path"] = path, ["type"] = type,
        ["rect"] = new Dictionary<string, float> { ["x"] = r.X, ["y"] = r.Y, ["w"] = r.Width, ["h"] = r.Height },
        ["text"] = text, ["visible"] = visible, ["interactable"] = interactable,
    };

    public void Dispose()
    {
        thumbnails.Dispose();
        textTextures.Dispose();
    }
}
