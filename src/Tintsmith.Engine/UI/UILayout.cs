using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// The layout pass: from each root canvas down, every rect is derived from its parent's, with
/// the layout controllers (groups, sliders, scroll views) placing children on the way. It
/// runs over inactive objects too, so their rects are known when they are shown. No
/// allocations: an idle screen costs a walk over its objects.
/// </summary>
internal static class UILayout
{
    public static void UpdateScene(Scene scene)
    {
        var list = Canvas.Of(scene);
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.destroyed || c.gameObject.scene != scene || !c.isRoot) continue;
            LayoutCanvas(c);
        }
    }

    public static void LayoutCanvas(Canvas canvas)
    {
        float scale = canvas.ComputeScale();
        canvas.scaleFactor = scale;
        var size = new Vector2(Screen.width / scale, Screen.height / scale);
        canvas.size = size;
        var full = new Rect(0, 0, size.X, size.Y);
        var rt = canvas.rectTransform;
        if (rt != null)
        {
            // The canvas rect is the window, whatever its fields say.
            rt.anchorMin = Vector2.Zero;
            rt.anchorMax = Vector2.One;
            rt.sizeDelta = Vector2.Zero;
            rt.anchoredPosition = Vector2.Zero;
        }
        Node(canvas.transform, full, Vector2.One, Vector2.Zero, canvas, 1f, true, true);
    }

    /// <summary>Lays out one subtree again from what the last pass gave it (after a scroll view moved its content).</summary>
    public static void Relayout(RectTransform rt)
    {
        if (rt == null || !rt.laidOut || rt.canvas == null) return;
        // The groups above the subtree, as the last pass left them on its parent.
        var p = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        bool known = p != null && p.laidOut;
        Node(rt.transform, rt.parentRect, rt.parentToCanvasScale, rt.parentToCanvasOffset, rt.canvas,
            known ? p.groupAlpha : 1f, !known || p.groupInteractable, !known || p.groupBlocksRaycasts);
    }

    static void Node(Transform t, Rect parentRect, Vector2 pScale, Vector2 pOffset, Canvas canvas,
        float alpha, bool interactable, bool blocks)
    {
        var go = t.gameObject;
        var comps = go.components;
        RectTransform rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r when !r.destroyed:
                    rt ??= r;
                    break;
                case CanvasGroup g when !g.destroyed && g.enabledSelf:
                    alpha *= g.alpha;
                    interactable &= g.interactable;
                    blocks &= g.blocksRaycasts;
                    break;
            }
        }

        Rect own = parentRect;
        Vector2 scale = pScale, offset = pOffset;
        if (rt != null)
        {
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIBehaviour ub && !ub.destroyed) ub.LayoutSelf(parentRect);

            var aMin = new Vector2(parentRect.x, parentRect.y) + parentRect.size * rt.anchorMin;
            var aMax = new Vector2(parentRect.x, parentRect.y) + parentRect.size * rt.anchorMax;
            var size = aMax - aMin + rt.sizeDelta;
            var pivotPos = aMin + (aMax - aMin) * rt.pivot + rt.anchoredPosition;
            var min = pivotPos - size * rt.pivot;
            own = new Rect(min.X, min.Y, size.X, size.Y);

            var s = new Vector2(t.localScale.X, t.localScale.Y);
            scale = pScale * s;
            offset = pOffset + pScale * pivotPos * (Vector2.One - s);

            rt.parentRect = parentRect;
            rt.parentToCanvasScale = pScale;
            rt.parentToCanvasOffset = pOffset;
            rt.layoutRect = own;
            rt.toCanvasScale = scale;
            rt.toCanvasOffset = offset;
            rt.groupAlpha = alpha;
            rt.groupInteractable = interactable;
            rt.groupBlocksRaycasts = blocks;
            rt.canvas = canvas;
            rt.laidOut = true;

            var c0 = offset + scale * min;
            var c1 = offset + scale * (min + size);
            var cr = Rect.MinMax(MathF.Min(c0.X, c1.X), MathF.Min(c0.Y, c1.Y), MathF.Max(c0.X, c1.X), MathF.Max(c0.Y, c1.Y));
            rt.rect = cr;
            float k = canvas.scaleFactor;
            rt.screenRect = new Rect(cr.x * k, Screen.height - cr.yMax * k, cr.width * k, cr.height * k);

            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIBehaviour ub && !ub.destroyed) ub.LayoutChildren();
        }

        var children = t.children;
        for (int i = 0; i < children.Count; i++)
            Node(children[i], own, scale, offset, canvas, alpha, interactable, blocks);

        if (rt != null)
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is UIBehaviour ub && !ub.destroyed) ub.LayoutDone();
    }
}
