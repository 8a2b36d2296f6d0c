using System.Numerics;
using Tintsmith.Engine;
using Tintsmith.Engine.UI;

namespace DynamicUI;

/// <summary>
/// The toast: a short message on a block that the toast's default animation shows and hides.
/// A new message replaces the one shown. The block fits the message up to the room between the
/// corner views (the axis widget on the left, the parts list on the right); a longer message
/// wraps inside it and a long file path loses its middle, so its start and its file name stay.
/// </summary>
public sealed class iMessageCore : Component
{
    /// <summary>Room on either side of the block kept free for the corner views, and the block's padding, in canvas units.</summary>
    public const float SideRoom = 316f, Padding = 24f;
    /// <summary>The block's width when the canvas has not been laid out yet.</summary>
    const float FallbackWidth = 1280f;

    static GameObject _root;
    static GameObject _iMessageBlock;
    static Text _alertText;
    static Rect _rect;
    static float _rootY;

    /// <summary>The message as given; the block may show it shortened.</summary>
    public static string currentMessage { get; private set; }
    /// <summary>What the block shows: the message with a long path shortened in the middle.</summary>
    public static string shownMessage => _alertText?.text;
    public static GameObject block => _iMessageBlock;

    protected override void Awake()
    {
        _root = gameObject;
        var image = gameObject.GetComponentInChildren<Image>(true);
        _iMessageBlock = image.gameObject;
        // The size the scene gave the block; layout has not run yet when the toast wakes.
        var size = image.GetComponent<RectTransform>().sizeDelta;
        _rect = new Rect(0, 0, size.X, size.Y);
        _rootY = GetComponent<RectTransform>().anchoredPosition.Y;
        _alertText = gameObject.GetComponentInChildren<Text>(true);
        _alertText.wrap = true;
        _iMessageBlock.SetActive(false);
        currentMessage = null;
    }

    /// <summary>The widest the block may be on a canvas of this width.</summary>
    public static float MaxWidth(float canvasWidth) => MathF.Max(_rect.height * 4, canvasWidth - 2 * SideRoom);

    public static void AlertMessage(string messageNote)
    {
        if (_root == null) return;
        messageNote ??= "";
        currentMessage = messageNote;
        var canvas = _root.GetComponentInParentCanvas();
        float canvasWidth = canvas is { size.X: > 0 } ? canvas.size.X : FallbackWidth;
        float inner = MaxWidth(canvasWidth) - 2 * Padding;

        var shown = ShortenPath(messageNote, inner, _alertText.Measure);
        var lines = messageNote.Length == 0 ? new List<string>() : LineBreaker.Wrap(shown, inner, _alertText.Measure);
        float widest = 0;
        foreach (var l in lines) widest = MathF.Max(widest, _alertText.Measure(l));
        float lineHeight = _alertText.fontSize * UIStyle.lineHeight;
        float height = MathF.Max(_rect.height, MathF.Ceiling(lines.Count * lineHeight) + 2 * UIStyle.grid);
        float width = lines.Count == 0 ? 0 : MathF.Ceiling(widest) + 2 * Padding;

        _iMessageBlock.GetComponent<RectTransform>().sizeDelta = new Vector2(width, height);
        // A taller block grows upwards, off the mode bar below it.
        var rootRt = _root.GetComponent<RectTransform>();
        rootRt.anchoredPosition = new Vector2(rootRt.anchoredPosition.X, _rootY + (height - _rect.height) / 2);
        _alertText.text = shown;
        _root.GetComponent<Animation>().Play();
    }

    /// <summary>
    /// The message with the path in it (from the word holding the first '/' to the end) cut in
    /// the middle with "…" until it fits one line of <paramref name="width"/>; others as they are.
    /// </summary>
    public static string ShortenPath(string message, float width, Func<string, float> measure)
    {
        int slash = message.IndexOf('/');
        if (slash < 0) return message;
        int start = message.LastIndexOf(' ', slash) + 1;
        var path = message[start..];
        if (measure(path) <= width) return message;
        int lo = 0, hi = path.Length - 1;
        while (lo < hi)
        {
            int keep = (lo + hi + 1) / 2;
            if (measure(Middle(path, keep)) <= width) lo = keep; else hi = keep - 1;
        }
        return message[..start] + Middle(path, lo);
    }

    // The first half and the last half of what is kept, the end (the file name) getting the odd character.
    static string Middle(string s, int keep) => s[..(keep / 2)] + "…" + s[(s.Length - (keep - keep / 2))..];
}

static class CanvasLookup
{
    public static Canvas GetComponentInParentCanvas(this GameObject go)
    {
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) return c;
        return null;
    }
}
