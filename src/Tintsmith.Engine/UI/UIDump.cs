using System.Globalization;
using System.Text;

namespace Tintsmith.Engine.UI;

/// <summary>
/// The UI as data, for tests that drive the real window: one entry per control object (any
/// object with a graphic or a control on it, shown or not) in hierarchy order, with its path,
/// kind, window rect (pixels, y down), text, and whether it is visible and interactable. A text
/// also carries the size its glyphs need in pixels, measured as the renderer measures them, so a
/// test can tell a label that is cut or runs over its neighbours.
/// </summary>
public static class UIDump
{
    // Per thread: hosts on other threads dump their own scenes at the same time.
    [ThreadStatic] static StringBuilder? buffer;
    static StringBuilder sb => buffer ??= new StringBuilder();
    // The signature leaves out the measured sizes: they follow from a text, its face and its rect,
    // which it holds already, and measuring every label every frame is what it is there to spare.
    [ThreadStatic] static bool measure;

    public static string ToJson(Scene scene)
    {
        measure = true;
        try { Write(scene); }
        finally { measure = false; }
        return sb.ToString();
    }

    /// <summary>A hash of what <see cref="ToJson"/> would return, to tell cheaply whether anything changed.</summary>
    public static ulong Signature(Scene scene)
    {
        Write(scene);
        ulong h = 14695981039346656037UL;
        foreach (var chunk in sb.GetChunks())
            foreach (var ch in chunk.Span)
            {
                h ^= ch;
                h *= 1099511628211UL;
            }
        return h;
    }

    static void Write(Scene scene)
    {
        sb.Clear();
        sb.Append('[');
        if (scene != null)
        {
            UILayout.UpdateScene(scene);
            bool first = true;
            var win = new Rect(0, 0, Screen.width, Screen.height);
            foreach (var root in scene.RootObjects) Node(root, "", win, ref first);
        }
        sb.Append(']');
    }

    static void Node(GameObject go, string parentPath, Rect clip, ref bool first)
    {
        string path = parentPath.Length == 0 ? go.name : parentPath + "/" + go.name;
        var rt = go.GetComponent<RectTransform>();
        // A switched-off screen is not in the frame's layout; lay it out here so its rects are real.
        var canvas = go.GetComponent<Canvas>();
        if (canvas != null && !go.activeInHierarchy && canvas.isRoot) UILayout.LayoutCanvas(canvas);
        string? type = TypeOf(go);
        if (type != null)
        {
            if (!first) sb.Append(',');
            first = false;
            Entry(go, path, type, rt, clip);
        }
        var childClip = clip;
        if (rt != null && go.GetComponent<RectMask>() is { enabled: true }) childClip = clip.Intersect(rt.screenRect);
        foreach (var c in go.transform.Children) Node(c.gameObject, path, childClip, ref first);
    }

    static string? TypeOf(GameObject go)
    {
        if (go.GetComponent<Button>() != null) return "Button";
        if (go.GetComponent<Toggle>() != null) return "Toggle";
        if (go.GetComponent<Slider>() != null) return "Slider";
        if (go.GetComponent<InputField>() != null) return "InputField";
        if (go.GetComponent<ScrollRect>() != null) return "ScrollRect";
        if (go.GetComponent<Text>() != null) return "Text";
        if (go.GetComponent<Image>() != null) return "Image";
        if (go.GetComponent<Selectable>() != null) return "Selectable";
        if (go.GetComponent<Graphic>() != null) return "Graphic";
        return null;
    }

    static void Entry(GameObject go, string path, string type, RectTransform? rt, Rect clip)
    {
        var r = rt?.screenRect ?? default;
        float alpha = rt != null && rt.laidOut ? rt.groupAlpha : 1f;
        var g = go.GetComponent<Graphic>();
        var shown = r.Intersect(clip);
        bool visible = go.activeInHierarchy && alpha > 0.01f && shown.width > 0 && shown.height > 0
                       && (g == null || g.enabled || go.GetComponent<Selectable>() != null);
        var sel = go.GetComponent<Selectable>();

        sb.Append("{\"path\":");
        Str(path);
        sb.Append(",\"type\":");
        Str(type);
        sb.Append(",\"rect\":{\"x\":").Append(Num(r.x)).Append(",\"y\":").Append(Num(r.y))
          .Append(",\"w\":").Append(Num(r.width)).Append(",\"h\":").Append(Num(r.height)).Append('}');
        sb.Append(",\"text\":");
        Str(TextOf(go, type));
        sb.Append(",\"visible\":").Append(visible ? "true" : "false");
        sb.Append(",\"interactable\":").Append(sel != null && sel.IsInteractable() ? "true" : "false");
        // Whether a drawn image hides what lies behind it: a panel over other controls must. Only
        // the yes or no, so a pulsing hint does not make every dump a new one; none for a clear one.
        if (go.GetComponent<Image>() is { enabled: true } img && img.color.a * alpha >= 0.01f)
            sb.Append(",\"opaque\":").Append(img.color.a * alpha >= 0.99f ? "true" : "false");
        // Each type is named after a component TypeOf found on the object.
        switch (type)
        {
            case "Toggle":
                sb.Append(",\"value\":").Append(go.GetComponent<Toggle>()!.isOn ? "true" : "false");
                break;
            case "Slider":
                sb.Append(",\"value\":").Append(Num(go.GetComponent<Slider>()!.value));
                break;
            case "ScrollRect":
                var p = go.GetComponent<ScrollRect>()!.normalizedPosition;
                sb.Append(",\"value\":[").Append(Num(p.X)).Append(',').Append(Num(p.Y)).Append(']');
                break;
            case "Text" when measure && rt != null && rt.laidOut:
                TextSize(go.GetComponent<Text>()!, rt, r);
                break;
        }
        sb.Append('}');
    }

    /// <summary>Width and height the text needs in pixels (wrapped to its rect when it wraps), and whether it is drawn shortened.</summary>
    static void TextSize(Text t, RectTransform rt, Rect r)
    {
        var s = t.text ?? "";
        float px = t.fontSize * rt.pixelsPerUnit, line = px * UIStyle.lineHeight;
        float w = 0, h = 0;
        if (s.Length > 0)
        {
            if (t.wrap)
            {
                var lines = TextMeasure.Wrap(s, t.fontFamily, px, r.width);
                foreach (var l in lines) w = MathF.Max(w, TextMeasure.Width(l, t.fontFamily, px));
                h = lines.Count * line;
            }
            else
            {
                w = TextMeasure.Width(s, t.fontFamily, px);
                h = line;
            }
        }
        sb.Append(",\"textW\":").Append(Num(w)).Append(",\"textH\":").Append(Num(h));
        sb.Append(",\"wrap\":").Append(t.wrap ? "true" : "false");
        sb.Append(",\"shortened\":").Append(!ReferenceEquals(t.visibleText, t.text) && t.visibleText != t.text ? "true" : "false");
    }

    static string? TextOf(GameObject go, string type)
    {
        switch (type)
        {
            case "InputField": return go.GetComponent<InputField>()!.text;
            case "Text": return go.GetComponent<Text>()!.text;
            case "Button":
            case "Toggle":
                return go.GetComponentInChildren<Text>(true)?.text;
            default: return null;
        }
    }

    static string Num(float v)
    {
        if (float.IsNaN(v) || float.IsInfinity(v)) return "0";
        var s = MathF.Round(v, 2).ToString("0.##", CultureInfo.InvariantCulture);
        return s == "-0" ? "0" : s;
    }

    static void Str(string? s)
    {
        if (s == null) { sb.Append("null"); return; }
        sb.Append('"');
        foreach (var ch in s)
        {
            switch (ch)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                default:
                    if (ch < 0x20) sb.Append("\\u").Append(((int)ch).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(ch);
                    break;
            }
        }
        sb.Append('"');
    }
}
