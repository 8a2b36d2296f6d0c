/*
 * Assembles controls as small object trees whose rects, images and references are wired up before
 * the caller gets them. The control builders start from the bare rect helper, give it a default
 * size, add backing and child graphics, and hand those to the control component. Child rects are
 * mostly written as anchors and margins, so the real pixels appear only when the layout pass runs,
 * and resizing the outer rect carries the children along. Nothing is remembered between calls; the
 * state they share is the active scene, plus the sizes and colours read from UIStyle at build
 * time.
 */
using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// Builds the standard controls in the house style, each with its rect and children in place.
/// New objects go into the active scene (the one being built); position them afterwards with
/// the <see cref="RectTransform"/> helpers (Place, Stretch, StretchTop).
/// </summary>
public static class UIFactory
{
    /// <summary>A canvas at the top of the scene (or under a parent); adds the scene's event system if it has none.</summary>
    public static Canvas CreateCanvas(string name, int sortingOrder = 0, Transform? parent = null)
    {
        EnsureEventSystem();
        var rt = CreateRect(parent, name);
        var canvas = rt.gameObject.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // For a root canvas the layout pass writes full-window anchors again on each run, so this
        // matters for a canvas built under a parent, whose rect would otherwise keep its defaults.
        rt.Stretch();
        return canvas;
    }

    /// <summary>
    /// Returns the active scene's event system, creating one only when the search finds none, so
    /// repeated calls do not add more. It throws when no scene is active, which makes CreateCanvas
    /// fail before it has built anything.
    /// </summary>
    public static EventSystem EnsureEventSystem()
    {
        var scene = Scene.Active ?? throw new InvalidOperationException("no active scene");
        var es = scene.FindFirst<EventSystem>(true);
        if (es != null) return es;
        return new GameObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>An empty UI object: a rect and nothing else (a container).</summary>
    public static RectTransform CreateRect(Transform? parent, string name)
    {
        var go = new GameObject(name);
        // With no parent the object stays at the top of the scene, which is how a root canvas is
        // made.
        if (parent != null) go.transform.SetParent(parent);
        var rt = go.AddComponent<RectTransform>();
        return rt;
    }

    /// <summary>
    /// A null colour means white. Without a sprite the image is a plain coloured rectangle, which
    /// is how the panels, tracks and check marks here are made.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Sprite? sprite = null, Color? color = null)
    {
        var img = CreateRect(parent, name).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        // Only a picture has proportions to keep; a flat image has to fill whatever rect it is
        // given.
        img.preserveAspect = sprite != null;
        return img;
    }

    /// <summary>A panel filling its parent: the panel colour, a thin border, rounded corners. It catches the pointer.</summary>
    public static Image CreatePanel(Transform parent, string name, Color? color = null)
    {
        var img = CreateImage(parent, name, null, color ?? UIStyle.panel);
        img.cornerRadius = UIStyle.cornerRadius;
        img.borderWidth = UIStyle.borderWidth;
        img.borderColor = UIStyle.border;
        img.rectTransform.Stretch();
        return img;
    }

    public static Text CreateText(Transform parent, string name, string text, float fontSize = UIStyle.textSize,
        TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null, Font? font = null)
    {
        var rt = CreateRect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text ?? "";
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? UIStyle.text;
        t.font = font;
        // The height is one line, rounded up so that a fractional line height is not cut. Text
        // that wraps, or is wider than 200, needs a new size from the caller; the builders below
        // replace it by stretching.
        rt.sizeDelta = new Vector2(200, MathF.Ceiling(fontSize * UIStyle.lineHeight));
        return t;
    }

    /// <summary>A text button, 160 by 36, with its label in a child "Text".</summary>
    public static Button CreateButton(Transform parent, string name, string label, Action? onClick = null, Font? font = null)
    {
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(160, UIStyle.hitTarget);
        var face = Face(rt.gameObject);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.colors = UIStyle.faceColors;
        var text = CreateText(rt.transform, "Text", label, UIStyle.textSize, TextAnchor.MiddleCenter, null, font);
        // Margins at the left and right only, so the label is centred over the full height of the
        // button.
        text.rectTransform.Stretch(UIStyle.grid, 0, UIStyle.grid, 0);
        b.label = text;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A square 44 px button showing an icon (child "Icon").</summary>
    public static Button CreateIconButton(Transform parent, string name, Sprite? icon, Action? onClick = null)
    {
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(UIStyle.iconButton, UIStyle.iconButton);
        var face = Face(rt.gameObject);
        var b = rt.gameObject.AddComponent<Button>();
        b.targetGraphic = face;
        b.colors = UIStyle.faceColors;
        var img = CreateImage(rt.transform, "Icon", icon, UIStyle.text);
        // The icon lies over the face, so it lets the pointer through to the button's own image.
        img.raycastTarget = false;
        img.rectTransform.Stretch(10, 10, 10, 10);
        // The label here is an image, not a text, so UIDump, which looks for a child Text, reports
        // null as this button's text.
        b.label = img;
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>
    /// Adds the bordered, rounded background that buttons, input fields and the toggle's box share.
    /// It goes on the object passed in, which must not depend on a child for its backing.
    /// </summary>
    static Image Face(GameObject go)
    {
        var face = go.AddComponent<Image>();
        face.color = Color.white;
        face.cornerRadius = UIStyle.cornerRadius;
        face.borderWidth = UIStyle.borderWidth;
        face.borderColor = UIStyle.border;
        return face;
    }

    /// <summary>A horizontal slider, 240 by 36: track "Background", "Fill Area/Fill" in the accent, "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, float min = 0, float max = 1, float value = 0, bool wholeNumbers = false)
    {
        const float inset = 10, track = 6, handle = 18;
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(240, UIStyle.hitTarget);
        // The whole row catches the pointer, not just the thin track.
        CatchAll(rt.gameObject);

        var bg = CreateImage(rt.transform, "Background", null, UIStyle.face);
        bg.cornerRadius = track / 2;
        bg.raycastTarget = false;
        Band(bg.rectTransform, inset, track);

        var fillArea = CreateRect(rt.transform, "Fill Area");
        Band(fillArea, inset, track);
        var fill = CreateImage(fillArea.transform, "Fill", null, UIStyle.accent);
        fill.cornerRadius = track / 2;
        fill.raycastTarget = false;
        // Both anchors sit on the left edge, so with a zero sizeDelta the fill starts with no
        // width and the full height of its area; its width is left to the slider.
        fill.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        fill.rectTransform.sizeDelta = Vector2.Zero;

        var slideArea = CreateRect(rt.transform, "Handle Slide Area");
        slideArea.Stretch(inset, 0, inset, 0);
        var h = CreateImage(slideArea.transform, "Handle", null, Color.white);
        h.cornerRadius = handle / 2;
        h.raycastTarget = false;
        h.rectTransform.SetAnchors(Vector2.Zero, new Vector2(0, 1));
        // The width is 18 because the anchors share one x. Vertically they span the 36 high row,
        // so the height is 36 + (18 - 36) = 18 and the handle is round. A row resized to 50 would
        // give a handle 32 high.
        h.rectTransform.sizeDelta = new Vector2(handle, handle - UIStyle.hitTarget);

        var s = rt.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = h.rectTransform;
        s.targetGraphic = h;
        s.colors = new ColorBlock
        {
            normalColor = UIStyle.text,
            highlightedColor = Color.white,
            pressedColor = UIStyle.accent,
            disabledColor = UIStyle.textDisabled,
        };
        s.minValue = min;
        s.maxValue = max;
        s.wholeNumbers = wholeNumbers;
        // Set after the limits and wholeNumbers, so the value meets the requested range and not
        // the component's defaults.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// Lays a strip of fixed height across the middle of its parent. In a 240 by 36 row with inset
    /// 10 and height 6, the width is 240 - 20 = 220, so it covers x 10 to 230 and y 15 to 21.
    /// </summary>
    static void Band(RectTransform rt, float inset, float height)
    {
        rt.SetAnchors(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
        rt.sizeDelta = new Vector2(-2 * inset, height);
        rt.anchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Adds a fully transparent image, there only to give the pointer something to hit between the
    /// visible parts.
    /// </summary>
    static Image CatchAll(GameObject go)
    {
        var img = go.AddComponent<Image>();
        img.color = Color.clear;
        return img;
    }

    /// <summary>A check box with a label, 240 by 36: "Background" box, "Background/Checkmark", "Label".</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false, ToggleGroup? group = null)
    {
        const float box = 24;
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(240, UIStyle.hitTarget);
        CatchAll(rt.gameObject);

        var bg = Face(CreateRect(rt.transform, "Background").gameObject);
        bg.cornerRadius = 4;
        bg.raycastTarget = false;
        bg.rectTransform.Place(Anchors.Left, 0, 0, box, box);

        var check = CreateImage(bg.transform, "Checkmark", null, UIStyle.accent);
        check.cornerRadius = 2;
        check.raycastTarget = false;
        // A margin of 5 on each side leaves a 14 by 14 mark inside the 24 box.
        check.rectTransform.Stretch(5, 5, 5, 5);

        var text = CreateText(rt.transform, "Label", label);
        text.rectTransform.Stretch(box + UIStyle.grid, 0, 0, 0);

        var t = rt.gameObject.AddComponent<Toggle>();
        t.targetGraphic = bg;
        t.colors = UIStyle.faceColors;
        t.graphic = check;
        t.label = text;
        t.SetIsOnWithoutNotify(isOn);
        // Set directly, so the mark's first state matches isOn without relying on the toggle to
        // update it.
        check.enabled = isOn;
        // Joined last, so the toggle enters its group with its starting state already in place.
        t.group = group;
        return t;
    }

    /// <summary>A single-line input, 240 by 36: "Text Area" (clipping) with "Placeholder" and "Text".</summary>
    public static InputField CreateInputField(Transform parent, string name, string placeholder = "",
        ContentType contentType = ContentType.Standard, int characterLimit = 0)
    {
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(240, UIStyle.hitTarget);
        var face = Face(rt.gameObject);

        var area = CreateRect(rt.transform, "Text Area");
        area.Stretch(10, 4, 10, 4);
        // The text can grow wider than the field; the mask keeps it inside the 220 by 28 area,
        // clear of the border.
        area.gameObject.AddComponent<RectMask>();

        var ph = CreateText(area.transform, "Placeholder", placeholder, UIStyle.textSize, TextAnchor.MiddleLeft, UIStyle.textSecondary);
        ph.rectTransform.Stretch();
        var text = CreateText(area.transform, "Text", "", UIStyle.textSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();

        var f = rt.gameObject.AddComponent<InputField>();
        f.targetGraphic = face;
        f.colors = UIStyle.faceColors;
        f.textComponent = text;
        f.placeholder = ph;
        f.contentType = contentType;
        f.characterLimit = characterLimit;
        return f;
    }

    /// <summary>
    /// A scroll view, 300 by 400: "Viewport" (clipping, catches drags) and "Content" hung from the
    /// top (vertical) or the left (horizontal). Give the content a layout group with fitting.
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, bool vertical = true, bool horizontal = false)
    {
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(300, 400);

        var viewport = CreateRect(rt.transform, "Viewport");
        viewport.Stretch();
        // Drags that start in a gap between items, or below short content, still land on the
        // viewport.
        CatchAll(viewport.gameObject);
        viewport.gameObject.AddComponent<RectMask>();

        var content = CreateRect(viewport.transform, "Content");
        // The content spans the axis that does not scroll and starts empty along the one that
        // does, so it needs a layout group or an explicit size. When both axes scroll, or neither,
        // it is pinned to the top left corner with no size.
        if (vertical && !horizontal) content.StretchTop(0);
        else if (horizontal && !vertical)
        {
            // Full height, zero width, pivot on the left edge: as the width grows, the left side
            // stays at 0 and the content extends to the right.
            content.SetAnchors(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
            content.sizeDelta = Vector2.Zero;
            content.anchoredPosition = Vector2.Zero;
        }
        else content.Place(Anchors.TopLeft, Vector2.Zero, Vector2.Zero);

        var s = rt.gameObject.AddComponent<ScrollRect>();
        s.viewport = viewport;
        s.content = content;
        s.vertical = vertical;
        s.horizontal = horizontal;
        return s;
    }
}
