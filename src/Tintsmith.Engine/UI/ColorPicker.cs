using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// A colour chooser: a saturation and value square for the hue of a hue slider, an alpha
/// slider, a hex field (RRGGBB or RRGGBBAA) beside a swatch of the colour, and a row of recent
/// colours. <see cref="onColorChanged"/> is raised for every change the user makes (each step
/// of a drag); <see cref="color"/> set from code raises nothing. A colour joins the recent row
/// once the pointer lets go of it.
/// </summary>
public sealed class ColorPicker : UIBehaviour
{
    public const int RecentCount = 8;
    const int SquareTexels = 64, BarTexels = 128;

    // The controls are made and wired by Create; a picker is only ever built through it.
    public ColorSquare square = null!;
    public RectTransform squareHandle = null!;
    public Slider hue = null!, alpha = null!;
    public InputField hex = null!;
    public Image swatch = null!;
    public readonly Button[] recent = new Button[RecentCount];
    public UIEvent<Color> onColorChanged = new();

    float h, s = 1, v = 1, a = 1;
    // Kept as given when it comes whole (typed, recent, set): the round trip through HSV is not exact.
    Color current = Color.white;
    readonly List<Color> recentColors = new();
    Texture2D? squareTexture, alphaTexture;
    float squareHue = -1;
    Color alphaFor = Color.clear;
    bool heldChange;

    public Color color
    {
        get => current;
        set
        {
            Take(value);
            Show(true);
        }
    }

    public IReadOnlyList<Color> recentColours => recentColors;

    /// <summary>Builds the picker's controls under a new rect (width by about 230 units).</summary>
    public static ColorPicker Create(Transform parent, string name, float width = 232, float squareHeight = 96)
    {
        var rt = UIFactory.CreateRect(parent, name);
        var rows = rt.gameObject.AddComponent<VerticalLayoutGroup>();
        rows.spacing = 6;
        rows.fitContentHeight = true;
        var p = rt.gameObject.AddComponent<ColorPicker>();

        var sq = UIFactory.CreateImage(rt.transform, "Square", null, Color.white);
        sq.rectTransform.SetSize(width, squareHeight);
        sq.cornerRadius = 2;
        p.square = sq.gameObject.AddComponent<ColorSquare>();
        p.square.targetGraphic = null;
        var handle = UIFactory.CreateImage(sq.transform, "Handle", null, Color.clear);
        handle.borderWidth = 2;
        handle.borderColor = Color.white;
        handle.cornerRadius = 7;
        handle.raycastTarget = false;
        handle.rectTransform.SetAnchors(Vector2.Zero, Vector2.Zero);
        handle.rectTransform.sizeDelta = new Vector2(14, 14);
        p.squareHandle = handle.rectTransform;

        p.hue = Bar(rt, "Hue", width, BarTexture(t => Hsv.ToColor(t, 1, 1, 1)));
        p.alpha = Bar(rt, "Alpha", width, null);

        var row = UIFactory.CreateRect(rt.transform, "HexRow").SetSize(width, UIStyle.hitTarget);
        var across = row.gameObject.AddComponent<HorizontalLayoutGroup>();
        across.spacing = UIStyle.grid;
        p.swatch = UIFactory.CreateImage(row.transform, "Swatch", null, Color.white);
        p.swatch.rectTransform.SetSize(UIStyle.hitTarget, UIStyle.hitTarget);
        p.swatch.cornerRadius = UIStyle.cornerRadius;
        p.swatch.borderWidth = UIStyle.borderWidth;
        p.swatch.borderColor = UIStyle.border;
        p.hex = UIFactory.CreateInputField(row.transform, "Hex", "RRGGBB", ContentType.Standard, 9);
        p.hex.rectTransform.SetSize(width - UIStyle.hitTarget - UIStyle.grid, UIStyle.hitTarget);

        const float chip = 22;
        var recentRow = UIFactory.CreateRect(rt.transform, "Recent").SetSize(width, chip);
        var chips = recentRow.gameObject.AddComponent<HorizontalLayoutGroup>();
        chips.spacing = (width - RecentCount * chip) / (RecentCount - 1);
        for (int i = 0; i < RecentCount; i++)
        {
            var b = UIFactory.CreateRect(recentRow.transform, $"Recent{i}").SetSize(chip, chip);
            var face = b.gameObject.AddComponent<Image>();
            face.cornerRadius = 4;
            face.borderWidth = UIStyle.borderWidth;
            face.borderColor = UIStyle.border;
            face.color = Color.clear;
            var button = b.gameObject.AddComponent<Button>();
            button.targetGraphic = face;
            button.colors = ColorBlock.defaultColorBlock;
            int k = i;
            button.onClick.AddListener(() => p.ChooseRecent(k));
            p.recent[i] = button;
        }
        p.Wire();
        return p;
    }

    static Slider Bar(RectTransform parent, string name, float width, Texture2D? texture)
    {
        var s = UIFactory.CreateSlider(parent.transform, name, 0, 1, 0);
        s.rectTransform.SetSize(width, 24);
        var bg = Track(s);
        bg.color = Color.white;
        bg.cornerRadius = 3;
        bg.rectTransform.sizeDelta = new Vector2(-20, 12);
        if (texture != null) bg.sprite = Sprite.FromTexture(texture, name);
        // The bar shows the colours themselves; an accent fill over it would hide them.
        s.transform.Find("Fill Area")!.gameObject.SetActive(false);
        return s;
    }

    // CreateSlider makes the track and the fill area; the bars restyle them.
    static Image Track(Slider s) => s.transform.Find("Background")!.gameObject.GetComponent<Image>()!;

    static Texture2D BarTexture(Func<float, Color> at)
    {
        var t = new Texture2D(BarTexels, 1, "colour bar");
        for (int x = 0; x < BarTexels; x++) t.SetPixel(x, 0, at(x / (BarTexels - 1f)));
        return t;
    }

    void Wire()
    {
        square.onPick.AddListener(n => { s = n.X; v = n.Y; FromHsv(); Changed(true); });
        hue.onValueChanged.AddListener(x => { h = x; FromHsv(); Changed(true); });
        alpha.onValueChanged.AddListener(x => { a = x; FromHsv(); Changed(true); });
        hex.onValueChanged.AddListener(OnHexTyped);
        hex.onEndEdit.AddListener(_ => { if (!hex.isFocused) hex.SetTextWithoutNotify(Hsv.ToHex(color)); });
        Show(true);
    }

    void OnHexTyped(string text)
    {
        if (!Hsv.TryParseHex(text, out var c)) return;
        Take(c);
        Changed(false);
        heldChange = true;
    }

    /// <summary>
    /// A colour chosen from outside the picker (taken off the model): shown, raised as a change
    /// and kept among the recent colours, as if picked here.
    /// </summary>
    public void Pick(Color c)
    {
        Take(c);
        Changed(true);
    }

    void ChooseRecent(int k)
    {
        if (k >= recentColors.Count) return;
        Take(recentColors[k]);
        Changed(true);
    }

    void Take(Color c)
    {
        current = new Color(Math.Clamp(c.r, 0, 1), Math.Clamp(c.g, 0, 1), Math.Clamp(c.b, 0, 1), Math.Clamp(c.a, 0, 1));
        (h, s, v) = Hsv.FromColor(current, h);
        a = current.a;
    }

    void FromHsv() => current = Hsv.ToColor(h, s, v, a);

    void Changed(bool updateHex)
    {
        Show(updateHex);
        heldChange = true;
        onColorChanged.Invoke(color);
    }

    /// <summary>Puts the controls on the current colour without raising their own events.</summary>
    void Show(bool updateHex)
    {
        var c = color;
        hue.SetValueWithoutNotify(h);
        alpha.SetValueWithoutNotify(a);
        if (updateHex) hex.SetTextWithoutNotify(Hsv.ToHex(c));
        swatch.color = c;
        squareHandle.anchorMin = squareHandle.anchorMax = new Vector2(s, v);
        squareHandle.anchoredPosition = Vector2.Zero;
        if (squareHue != h) PaintSquare();
        var opaque = c.WithAlpha(1);
        if (alphaFor != opaque) PaintAlphaBar(opaque);
    }

    void PaintSquare()
    {
        squareHue = h;
        squareTexture ??= new Texture2D(SquareTexels, SquareTexels, "colour square");
        for (int y = 0; y < SquareTexels; y++)
            for (int x = 0; x < SquareTexels; x++)
                squareTexture.SetPixel(x, y, Hsv.ToColor(h, x / (SquareTexels - 1f), 1 - y / (SquareTexels - 1f), 1));
        // The square sits on the image Create made for it.
        var img = square.GetComponent<Image>()!;
        img.sprite ??= Sprite.FromTexture(squareTexture, "colour square");
    }

    void PaintAlphaBar(Color opaque)
    {
        alphaFor = opaque;
        alphaTexture ??= new Texture2D(BarTexels, 1, "alpha bar");
        // Over the panel's dark face, so a faint colour still reads as faint.
        for (int x = 0; x < BarTexels; x++)
            alphaTexture.SetPixel(x, 0, Color.Lerp(UIStyle.face, opaque, x / (BarTexels - 1f)));
        var bg = Track(alpha);
        bg.sprite ??= Sprite.FromTexture(alphaTexture, "alpha bar");
    }

    internal override bool WantsUpdate => true;

    protected internal override void Update()
    {
        // A colour is kept among the recent ones when the pointer lets go of it (or after a typed hex).
        if (!heldChange || Input.GetMouseButton(0) || hex.isFocused) return;
        heldChange = false;
        Remember(color);
    }

    void Remember(Color c)
    {
        recentColors.RemoveAll(x => x.ToRgba32() == c.ToRgba32());
        recentColors.Insert(0, c);
        if (recentColors.Count > RecentCount) recentColors.RemoveAt(RecentCount);
        for (int i = 0; i < RecentCount; i++)
        {
            var face = (Image)recent[i].targetGraphic!;
            face.color = i < recentColors.Count ? recentColors[i] : Color.clear;
        }
    }
}
