using System.Numerics;

namespace Tintsmith.Engine.UI.Dialogs;

/// <summary>
/// A file chooser built from the standard controls, meant as the only content of a scene of
/// its own that a host steps over its paused one. It lists a folder's sub-folders and the files
/// the chosen filter takes, with thumbnails of pictures; goes up, into folders and to recent
/// ones; takes a typed path; and ends with OK, Enter, a double click (a file) or Cancel and
/// Escape (none). <see cref="finished"/> and <see cref="chosen"/> tell the host how it ended.
/// </summary>
public sealed class FileChooser : Component
{
    public const string RootName = "FileChooser";
    /// <summary>Most seconds between the two clicks of a double click.</summary>
    public const float DoubleClickSeconds = 0.45f;
    const float Cell = 120, CellHeight = 136, Gap = UIStyle.grid, Pad = UIStyle.panelPadding, Row = UIStyle.hitTarget;
    const float PanelWidth = 900, PanelHeight = 620, PlacesWidth = 168;

    // All set by Create, which is the only way a chooser is made, before it first opens a folder.
    IReadOnlyList<FileFilter> filters = null!;
    ChooserPlaces places = null!;
    ChooserWords words = ChooserWords.English;
    ThumbnailLoader thumbnails = null!;

    RectTransform panel = null!;
    Button upButton = null!, okButton = null!;
    InputField pathField = null!;
    Text status = null!, empty = null!;
    ScrollRect list = null!;
    RectTransform content = null!;
    GridLayoutGroup grid = null!;
    readonly List<Button> filterButtons = new();
    readonly List<(FolderEntry entry, Button button)> items = new();
    // Thumbnails are made only for the tiles in view (and a row either side of it) and let go of
    // once they leave it, so a folder of thousands of pictures holds a screenful of them.
    readonly Dictionary<string, Texture2D> shownThumbnails = new();
    readonly HashSet<string> nearView = new();
    string? nearViewKey;

    int filterIndex, selected = -1, lastClicked = -1;
    float lastClickTime;
    int pathEnterFrame = -1;

    /// <summary>The folder shown.</summary>
    // Create opens the first folder, so it is never unset.
    public string folder { get; private set; } = null!;
    public IReadOnlyList<FolderEntry> entries => items.Select(i => i.entry).ToList();
    public FileFilter filter => filters[filterIndex];
    public string statusText => status.text;
    public bool finished { get; private set; }
    /// <summary>The chosen file's full path; null after a cancel or while open.</summary>
    public string? chosen { get; private set; }
    /// <summary>Raised once, when the chooser ends: the chosen path, or null.</summary>
    public event Action<string?>? closed;

    public InputField pathInput => pathField;
    public bool okButtonInteractable => okButton.interactable;

    /// <summary>
    /// Builds the chooser into the active scene (inside its Build) and opens it where
    /// <paramref name="places"/> says the next pick starts.
    /// </summary>
    /// <param name="loadThumbnail">reads one picture for its thumbnail; by default the bounded picture loader</param>
    public static FileChooser Create(string title, IReadOnlyList<FileFilter> filters, ChooserPlaces places,
        Func<string, Texture2D?>? loadThumbnail = null, ChooserWords? words = null)
    {
        var canvas = UIFactory.CreateCanvas(RootName, 1000);
        var chooser = canvas.gameObject.AddComponent<FileChooser>();
        chooser.filters = filters is { Count: > 0 } ? filters : [new FileFilter("All files", [])];
        chooser.places = places;
        chooser.words = words ?? ChooserWords.English;
        // CreateCanvas above has thrown already when no scene is active.
        chooser.thumbnails = new ThumbnailLoader(Scene.Active!, loadThumbnail);
        chooser.BuildControls(canvas.transform, title ?? "");
        chooser.Open(places.NextStart(), first: true);
        return chooser;
    }

    void BuildControls(Transform root, string title)
    {
        // The scene behind shows through, dimmed; the dim also keeps the pointer from it.
        var dim = UIFactory.CreateImage(root, "Dim", null, new Color(0, 0, 0, 0.7f));
        dim.rectTransform.Stretch();

        panel = UIFactory.CreatePanel(root, "Panel").rectTransform;
        panel.Place(Anchors.Center, 0, 0, PanelWidth, PanelHeight);

        var titleText = UIFactory.CreateText(panel.transform, "Title", title, UIStyle.titleTextSize);
        titleText.ellipsis = true;
        titleText.rectTransform.StretchTop(32, Pad, Pad, Pad);

        float y = Pad + 32 + Gap;
        upButton = UIFactory.CreateButton(panel.transform, "UpButton", words.Up, GoUp);
        upButton.rectTransform.Place(Anchors.TopLeft, Pad, -y, 72, Row);
        pathField = UIFactory.CreateInputField(panel.transform, "PathInput", "Type a folder or file");
        pathField.rectTransform.StretchTop(Row, y, Pad + 72 + Gap, Pad);
        pathField.selectAllOnFocus = true;
        pathField.characterLimit = 4096;
        pathField.onEndEdit.AddListener(PathEditEnded);
        y += Row + Gap;

        if (filters.Count > 1)
        {
            var row = UIFactory.CreateRect(panel.transform, "Filters");
            row.StretchTop(Row, y, Pad, Pad);
            var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
            h.spacing = Gap;
            for (int i = 0; i < filters.Count; i++)
            {
                int index = i;
                var b = UIFactory.CreateButton(row.transform, "Filter" + i, filters[i].Label, () => ChooseFilter(index));
                b.rectTransform.SetSize(MathF.Max(120, b.label is Text t ? t.preferredWidth + 3 * Gap : 120), Row);
                filterButtons.Add(b);
                Highlight(b, i == filterIndex);
            }
            y += Row + Gap;
        }

        float left = Pad;
        if (places.recentFolders.Count > 0)
        {
            var column = UIFactory.CreateRect(panel.transform, "Recent");
            // A column down the left side, from under the path row to above the buttons.
            column.SetAnchors(Vector2.Zero, new Vector2(0, 1));
            column.offsetMin = new Vector2(Pad, Pad + Row + Gap);
            column.offsetMax = new Vector2(Pad + PlacesWidth, -y);
            var v = column.gameObject.AddComponent<VerticalLayoutGroup>();
            v.spacing = Gap / 2;
            var heading = UIFactory.CreateText(column.transform, "Heading", words.Recent, UIStyle.secondaryTextSize, color: UIStyle.textSecondary);
            heading.rectTransform.SetSize(PlacesWidth, 24);
            for (int i = 0; i < places.recentFolders.Count; i++)
            {
                var path = places.recentFolders[i];
                var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
                var b = UIFactory.CreateButton(column.transform, "Recent" + i, FolderListing.Printable(name.Length > 0 ? name : path), () => Open(path));
                b.rectTransform.SetSize(PlacesWidth, Row);
                if (b.label is Text t) { t.ellipsis = true; t.alignment = TextAnchor.MiddleLeft; }
            }
            left += PlacesWidth + Gap;
        }

        list = UIFactory.CreateScrollView(panel.transform, "List");
        list.rectTransform.Stretch(left, y, Pad, Pad + Row + Gap);
        // A scroll view is made with its content and viewport.
        content = list.content!;
        grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.constraint = GridLayoutGroup.Constraint.Flexible;
        grid.cellSize = new Vector2(Cell, CellHeight);
        grid.spacing = new Vector2(Gap, Gap);
        grid.fitContentHeight = true;
        empty = UIFactory.CreateText(list.transform, "Empty", "", UIStyle.textSize, TextAnchor.MiddleCenter, UIStyle.textSecondary);
        empty.rectTransform.Stretch();

        var cancel = UIFactory.CreateButton(panel.transform, "CancelButton", words.Cancel, () => Finish(null));
        cancel.rectTransform.Place(Anchors.BottomRight, -(Pad + 120 + Gap), Pad, 120, Row);
        okButton = UIFactory.CreateButton(panel.transform, "OkButton", words.Ok, ChooseSelected);
        okButton.rectTransform.Place(Anchors.BottomRight, -Pad, Pad, 120, Row);
        status = UIFactory.CreateText(panel.transform, "Status", "", UIStyle.secondaryTextSize, color: UIStyle.textSecondary);
        status.ellipsis = true;
        status.rectTransform.SetAnchors(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
        status.rectTransform.offsetMin = new Vector2(Pad, Pad);
        status.rectTransform.offsetMax = new Vector2(-(Pad + 240 + 2 * Gap), Pad + Row);
    }

    // ---- what is shown ----------------------------------------------------------------------

    /// <summary>Shows a folder. One that cannot be read says so and leaves the old one in view (the first one: an empty list).</summary>
    public void Open(string path) => Open(path, first: false);

    void Open(string path, bool first)
    {
        string? problem = null;
        var listed = Directory.Exists(path) ? FolderListing.List(path, filter, out problem) : null;
        if (listed == null)
        {
            problem ??= ChooserWords.Format(words.NoFolder, FolderListing.Printable(path));
            if (!first)
            {
                status.text = problem;
                pathField.SetTextWithoutNotify(path);
                return;
            }
            listed = new List<FolderEntry>();
        }
        folder = path;
        pathField.SetTextWithoutNotify(path);
        upButton.interactable = FolderListing.Up(folder) != null;
        ShowEntries(listed);
        int files = listed.Count(e => !e.IsFolder), folders = listed.Count - files;
        status.text = problem ?? words.Files(files, folders);
    }

    void ShowEntries(List<FolderEntry> listed)
    {
        thumbnails.Stop();
        foreach (var t in shownThumbnails.Values) t.Discard();
        shownThumbnails.Clear();
        nearView.Clear();
        nearViewKey = null;
        foreach (var (_, b) in items)
        {
            // Out of the grid now: the destroy waits for the frame's end, and a click may come before the next layout.
            b.gameObject.SetActive(false);
            Destroy(b.gameObject);
        }
        items.Clear();
        selected = lastClicked = -1;
        SetOk(false);
        empty.text = listed.Count == 0 ? ChooserWords.Format(words.Empty, filter.Label) : "";
        foreach (var e in listed) items.Add((e, CreateItem(e, items.Count)));
        list.verticalNormalizedPosition = 1;
    }

    /// <summary>
    /// Once a frame: the picture tiles near the view get their thumbnails asked for when that set
    /// changes (a scroll, a resize, a new folder once it is laid out); those that left it give theirs back.
    /// </summary>
    void KeepThumbnailsNearView()
    {
        var view = (list.viewport ?? list.rectTransform).screenRect;
        if (view.width <= 0 || view.height <= 0) return;
        var near = new Rect(view.x, view.y - CellHeight - Gap, view.width, view.height + 2 * (CellHeight + Gap));
        var paths = new List<string>();
        foreach (var (e, b) in items)
        {
            if (e.IsFolder || !ThumbnailLoader.IsPicture(e.Path)) continue;
            var r = b.rectTransform.screenRect;
            if (r.width > 0 && r.Overlaps(near)) paths.Add(e.Path);
        }
        var key = string.Join('\n', paths);
        if (key == nearViewKey) return;
        nearViewKey = key;
        nearView.Clear();
        nearView.UnionWith(paths);
        foreach (var path in shownThumbnails.Keys.Where(p => !nearView.Contains(p)).ToList()) DropThumbnail(path);
        var wanted = paths.Where(p => !shownThumbnails.ContainsKey(p) && Icon(p)?.Find("Placeholder") == null).ToList();
        if (wanted.Count > 0) thumbnails.Start(wanted, ShowThumbnail);
        else thumbnails.Stop();
    }

    Transform? Icon(string path)
    {
        int i = items.FindIndex(it => it.entry.Path == path);
        return i < 0 ? null : items[i].button.transform.Find("Icon");
    }

    /// <summary>A tile out of view goes back to its sheet and its thumbnail is let go.</summary>
    void DropThumbnail(string path)
    {
        if (!shownThumbnails.Remove(path, out var picture)) return;
        var icon = Icon(path);
        if (icon?.Find("Thumbnail") is { } shown)
        {
            shown.gameObject.SetActive(false);
            Destroy(shown.gameObject);
            AddSheet(icon.gameObject.GetComponent<RectTransform>());
        }
        picture.Discard();
    }

    static void AddSheet(RectTransform icon)
    {
        var sheet = Shape(icon, "Sheet", 16, 8, 64, 80, Color.clear);
        sheet.borderWidth = 1;
        sheet.borderColor = UIStyle.textDisabled;
    }

    Button CreateItem(FolderEntry e, int index)
    {
        var name = FolderListing.Printable(e.Name);
        var b = UIFactory.CreateButton(content.transform, name, name, () => ItemClicked(index));
        var label = (Text)b.label!;
        label.gameObject.name = "Name";
        label.fontSize = UIStyle.secondaryTextSize;
        label.ellipsis = true;
        label.rectTransform.StretchTop(20, 8 + ThumbnailLoader.Side + 4, 4, 4);
        var icon = UIFactory.CreateRect(b.transform, "Icon");
        icon.Place(Anchors.Top, 0, -8, ThumbnailLoader.Side, ThumbnailLoader.Side);
        if (e.IsFolder)
        {
            // A flat folder: a tab and a body.
            Shape(icon, "Tab", 10, 18, 34, 14, UIStyle.textSecondary);
            Shape(icon, "Body", 10, 26, 76, 56, UIStyle.textSecondary);
        }
        else
        {
            // A sheet until the thumbnail comes (or for a file that has none).
            AddSheet(icon);
        }
        return b;
    }

    static Image Shape(RectTransform parent, string name, float x, float y, float w, float h, Color color)
    {
        var img = UIFactory.CreateImage(parent.transform, name, null, color);
        img.raycastTarget = false;
        img.cornerRadius = 3;
        img.rectTransform.Place(Anchors.TopLeft, x, -y, w, h);
        return img;
    }

    void ShowThumbnail(string path, Texture2D? picture)
    {
        int i = items.FindIndex(it => it.entry.Path == path);
        if (i < 0 || !nearView.Contains(path) || (picture != null && shownThumbnails.ContainsKey(path)))
        {
            picture?.Discard();
            return;
        }
        var icon = items[i].button.transform.Find("Icon");
        var sheet = icon?.Find("Sheet")?.gameObject.GetComponent<Image>();
        if (icon == null || sheet == null) return;
        if (picture == null)
        {
            // It could not be read: a crossed-out sheet, so it does not look like it is still coming.
            sheet.gameObject.name = "Placeholder";
            var mark = UIFactory.CreateText(sheet.transform, "Mark", "?", UIStyle.titleTextSize, TextAnchor.MiddleCenter, UIStyle.textDisabled);
            mark.rectTransform.Stretch();
            return;
        }
        shownThumbnails[path] = picture;
        var img = UIFactory.CreateImage(icon, "Thumbnail", Sprite.FromTexture(picture), Color.white);
        img.raycastTarget = false;
        img.preserveAspect = true;
        img.rectTransform.Stretch();
        sheet.gameObject.SetActive(false);
        Destroy(sheet.gameObject);
    }

    // ---- what the user does -----------------------------------------------------------------

    void ItemClicked(int index)
    {
        if (finished || index >= items.Count) return;
        var e = items[index].entry;
        bool again = lastClicked == index && Time.time - lastClickTime <= DoubleClickSeconds;
        lastClicked = index;
        lastClickTime = Time.time;
        if (e.IsFolder) { Open(e.Path); return; }
        if (again) { Finish(e.Path); return; }
        Select(index);
    }

    void Select(int index)
    {
        if (selected >= 0 && selected < items.Count) Highlight(items[selected].button, false);
        selected = index;
        Highlight(items[index].button, true);
        SetOk(true);
    }

    // OK wears the accent once there is something to take.
    void SetOk(bool on)
    {
        okButton.interactable = on;
        Highlight(okButton, on);
    }

    static void Highlight(Button b, bool on)
    {
        if (b.targetGraphic is not Image face) return;
        face.borderWidth = on ? 2 : UIStyle.borderWidth;
        face.borderColor = on ? UIStyle.accent : UIStyle.border;
    }

    void GoUp()
    {
        if (FolderListing.Up(folder) is { } up) Open(up);
    }

    void ChooseFilter(int index)
    {
        if (index == filterIndex) return;
        filterIndex = index;
        for (int i = 0; i < filterButtons.Count; i++) Highlight(filterButtons[i], i == index);
        Open(folder);
    }

    // A folder (selected with the keys) opens; a file is the choice.
    void ChooseSelected()
    {
        if (selected < 0 || selected >= items.Count) return;
        var e = items[selected].entry;
        if (e.IsFolder) Open(e.Path); else Finish(e.Path);
    }

    /// <summary>The arrows move the selection through the grid, and the list follows it.</summary>
    void MoveSelection()
    {
        int columns = grid.Columns(content.rect.width);
        int step = Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : Input.GetKeyDown(KeyCode.RightArrow) ? 1
            : Input.GetKeyDown(KeyCode.UpArrow) ? -columns : Input.GetKeyDown(KeyCode.DownArrow) ? columns : 0;
        if (step == 0 || items.Count == 0) return;
        Select(selected < 0 ? 0 : Math.Clamp(selected + step, 0, items.Count - 1));
        var tile = items[selected].button.rectTransform.screenRect;
        var view = list.viewport!.screenRect;
        float k = MathF.Max(1e-6f, list.rectTransform.pixelsPerUnit);
        if (tile.yMax > view.yMax) list.ScrollBy(new Vector2(0, (tile.yMax - view.yMax) / k));
        else if (tile.y < view.y) list.ScrollBy(new Vector2(0, (tile.y - view.y) / k));
    }

    void PathEditEnded(string typed)
    {
        if (!Input.GetKeyDown(KeyCode.Return) && !Input.GetKeyDown(KeyCode.KeypadEnter)) return;
        pathEnterFrame = Time.frameCount;
        GoTo(typed);
    }

    /// <summary>A typed path: a folder is opened, a file the filter takes is the choice.</summary>
    public void GoTo(string typed)
    {
        var full = FolderListing.Resolve(typed, folder);
        if (full == null) { status.text = words.NoPath; return; }
        if (Directory.Exists(full)) { Open(full); return; }
        if (File.Exists(full))
        {
            if (filter.Matches(Path.GetFileName(full))) Finish(full);
            else status.text = ChooserWords.Format(words.WrongType, filter.Label, FolderListing.Printable(Path.GetFileName(full)));
            return;
        }
        status.text = ChooserWords.Format(words.NotFound, FolderListing.Printable(full));
    }

    /// <summary>Files dropped on the open chooser: the first existing one any filter takes is the choice.</summary>
    public bool TakeDropped(IEnumerable<string> paths)
    {
        foreach (var p in paths)
            if (File.Exists(p) && filters.Any(f => f.Matches(Path.GetFileName(p))))
            {
                Finish(Path.GetFullPath(p));
                return true;
            }
        return false;
    }

    protected internal override void Update()
    {
        if (finished) return;
        // A small window: the panel keeps a margin round it.
        var size = GetComponent<Canvas>()!.size;
        var want = new Vector2(MathF.Min(PanelWidth, size.X - 2 * Pad), MathF.Min(PanelHeight, size.Y - 2 * Pad));
        if (size.X > 0 && panel.sizeDelta != want) panel.sizeDelta = want;
        KeepThumbnailsNearView();

        if (Input.GetKeyDown(KeyCode.Escape)) { Finish(null); return; }
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (pathField.isFocused) return;
        if (enter && pathEnterFrame != Time.frameCount) ChooseSelected();
        else MoveSelection();
    }

    void Finish(string? path)
    {
        if (finished) return;
        finished = true;
        chosen = path;
        thumbnails.Dispose();
        places.Ended(path != null ? Path.GetDirectoryName(path) : folder, path != null);
        closed?.Invoke(path);
    }

    protected internal override void OnDestroy()
    {
        thumbnails?.Dispose();
        foreach (var t in shownThumbnails.Values) t.Discard();
        shownThumbnails.Clear();
    }
}
