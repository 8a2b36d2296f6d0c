using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// A short text in a small panel near the pointer once it has rested on this control for
/// <see cref="delay"/> seconds; hidden again on a press or when the pointer leaves. The panel
/// sits on a canvas of its own above every other one and never catches the pointer, so showing
/// it cannot end the hover that showed it. The text is asked for each time it shows, so it
/// follows the interface language without listening for changes.
/// </summary>
public sealed class Tooltip : UIBehaviour, IPointerEnterHandler, IPointerExitHandler
{
    public const float delay = 0.5f;
    public const int sortingOrder = 10000;
    const float offset = 20f, pad = UIStyle.grid;

    /// <summary>Where the text comes from; null or empty: nothing shows.</summary>
    public Func<string?>? text;
    /// <summary>The face for the text (scripts need their own); null or returning null: the default face.</summary>
    public Func<Font?>? font;

    bool inside, pressedSinceEnter;
    float enteredAt;
    Vector2 pointer;
    Canvas? canvas;
    // Made with the canvas in Build and only used once it exists.
    Text label = null!;
    RectTransform panel = null!;

    internal override bool WantsUpdate => true;

    /// <summary>The panel is up.</summary>
    [MemberNotNullWhen(true, nameof(canvas))]
    public bool isShown => canvas != null && canvas.gameObject.activeSelf;

    /// <summary>What the panel shows while it is up; null otherwise.</summary>
    public string? shownText => isShown ? label.text : null;

    public void OnPointerEnter(PointerEventData e)
    {
        inside = true;
        pressedSinceEnter = false;
        enteredAt = Time.time;
        pointer = e.position;
    }

    public void OnPointerExit(PointerEventData e)
    {
        inside = false;
        Hide();
    }

    protected internal override void Update()
    {
        if (!inside) return;
        if (Input.GetMouseButton(0) || Input.GetMouseButton(1) || Input.GetMouseButton(2)) pressedSinceEnter = true;
        if (pressedSinceEnter) { Hide(); return; }
        if (!isShown && Time.time - enteredAt >= delay) Show();
    }

    protected internal override void OnDisable()
    {
        inside = false;
        Hide();
    }

    protected internal override void OnDestroy()
    {
        if (canvas != null) Destroy(canvas.gameObject);
    }

    void Show()
    {
        var s = text?.Invoke();
        if (string.IsNullOrEmpty(s)) return;
        if (canvas == null) Build();
        canvas.gameObject.SetActive(true);
        label.text = s;
        label.font = font?.Invoke();
        // Below and right of the pointer, kept inside the window (canvas units, y up from the top left anchor).
        float k = MathF.Max(1f, canvas.ComputeScale());
        float w = label.Measure(s) + 2 * pad, h = MathF.Ceiling(label.fontSize * UIStyle.lineHeight) + pad;
        float x = MathF.Min(pointer.X / k + offset * 0.5f, Screen.width / k - w - pad);
        float y = pointer.Y / k + offset;
        if (y + h > Screen.height / k - pad) y = pointer.Y / k - offset - h;
        panel.Place(Anchors.TopLeft, new Vector2(MathF.Max(pad, x), -MathF.Max(pad, y)), new Vector2(w, h));
    }

    void Hide()
    {
        if (isShown) canvas.gameObject.SetActive(false);
    }

    [MemberNotNull(nameof(canvas))]
    void Build()
    {
        canvas = UIFactory.CreateCanvas("Tooltip", sortingOrder);
        var face = UIFactory.CreatePanel(canvas.transform, "Panel");
        face.raycastTarget = false;
        panel = face.rectTransform;
        label = UIFactory.CreateText(panel.transform, "Text", "", UIStyle.secondaryTextSize, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
    }
}
