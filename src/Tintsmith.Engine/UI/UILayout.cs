using System.Numerics;

namespace Tintsmith.Engine.UI;

/// <summary>
/// The layout pass: from each root canvas down, every rect is derived from its parent's, with
/// the layout controllers (groups, sliders, scroll views) placing children on the way. It
/// runs over inactive objects too, so their rects are known when they are shown. No
/// allocations. The frame's pass is skipped while nothing it reads has changed since the last
/// one began (see <see cref="LayoutVersion"/>) and the window has its size: a pass over the same
/// inputs would give the same rects. A pass that changes a rect it wrote before counts as a
/// change itself, so whatever reads last pass's results (a control's disabled state, a group
/// fitting nested groups) settles over the following passes as it did when every frame ran one.
/// </summary>
internal static class UILayout
{
    /// <summary>The frame's pass: skipped while nothing has changed since the last one.</summary>
    public static void UpdateScene(Scene scene)
    {
        // The scene's own context, read once: this runs every frame.
        var ui = SceneUI.Of(scene);
        var context = scene.context;
        if (Volatile.Read(ref context.layoutChanges) == ui.layoutVersion
            && context.platform.ScreenWidth == ui.layoutWidth && context.platform.ScreenHeight == ui.layoutHeight)
        {
            if (ui.alphaChanges.Count > 0) UpdateAlphas(scene);
            return;
        }
        LayoutAll(scene);
    }

    /// <summary>A pass over every canvas of the scene now, whether or not anything changed.</summary>
    public static void LayoutAll(Scene scene)
    {
        // Taken before the pass: what the pass itself changes calls for another.
        var ui = SceneUI.Of(scene);
        ui.layoutVersion = LayoutVersion.current;
        ui.layoutWidth = Screen.width;
        ui.layoutHeight = Screen.height;
        ClearAlphaChanges(scene);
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
        var size = new Vector2(Screen.width / scale, Screen.height / scale);
        if (!LayoutVersion.SameBits(scale, canvas.scaleFactor) || !LayoutVersion.SameBits(size, canvas.size)) LayoutVersion.Changed();
        canvas.scaleFactor = scale;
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
    public static void Relayout(RectTransform? rt)
    {
        if (rt == null || !rt.laidOut || rt.canvas == null) return;
        // The groups above the subtree, as the last pass left them on its parent.
        var p = rt.transform.parent?.gameObject.GetComponent<RectTransform>();
        if (p != null && !p.laidOut) p = null;
        Node(rt.transform, rt.parentRect, rt.parentToCanvasScale, rt.parentToCanvasOffset, rt.canvas,
            p?.groupAlpha ?? 1f, p?.groupInteractable ?? true, p?.groupBlocksRaycasts ?? true);
    }

    static void ClearAlphaChanges(Scene scene)
    {
        var changed = SceneUI.Of(scene).alphaChanges;
        for (int i = 0; i < changed.Count; i++) changed[i].alphaQueued = false;
        changed.Clear();
    }

    /// <summary>
    /// The groups' alphas below each changed group, as a whole pass would multiply them: from
    /// its root canvas down, each group's alpha in component order.
    /// </summary>
    static void UpdateAlphas(Scene scene)
    {
        var changed = SceneUI.Of(scene).alphaChanges;
        for (int i = 0; i < changed.Count; i++)
        {
            var g = changed[i];
            g.alphaQueued = false;
            if (g.destroyed || g.gameObject.scene != scene) continue;
            var t = g.transform;
            var root = LayoutRoot(t, scene);
            if (root == null) continue;
            // The root is above t, so t has a parent when it is not the root.
            Alphas(t, t == root ? 1f : AlphaBelow(t.parent!, root));
        }
        changed.Clear();
    }

    /// <summary>The top object of the canvas tree a whole pass lays out that holds t; null when no pass reaches it.</summary>
    static Transform? LayoutRoot(Transform t, Scene scene)
    {
        Transform? top = null;
        for (var p = t; p != null; p = p.parent)
            if (p.gameObject.GetComponent<Canvas>() != null) top = p;
        if (top == null) return null;
        var list = Canvas.Of(scene);
        var comps = top.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Canvas c && !c.destroyed && c.gameObject.scene == scene && list.Contains(c)) return top;
        return null;
    }

    /// <summary>The alpha a pass hands to the children of t.</summary>
    static float AlphaBelow(Transform t, Transform root)
    {
        float alpha = t == root ? 1f : AlphaBelow(t.parent!, root);
        var comps = t.gameObject.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.destroyed && g.enabledSelf) alpha *= g.alpha;
        return alpha;
    }

    static void Alphas(Transform t, float alpha)
    {
        var comps = t.gameObject.components;
        RectTransform? rt = null;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r when !r.destroyed:
                    rt ??= r;
                    break;
                case CanvasGroup g when !g.destroyed && g.enabledSelf:
                    alpha *= g.alpha;
                    break;
            }
        }
        if (rt != null) rt.groupAlpha = alpha;
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Alphas(children[i], alpha);
    }

    static void Node(Transform t, Rect parentRect, Vector2 pScale, Vector2 pOffset, Canvas canvas,
        float alpha, bool interactable, bool blocks)
    {
        var go = t.gameObject;
        var comps = go.components;
        RectTransform? rt = null;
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

            var c0 = offset + scale * min;
            var c1 = offset + scale * (min + size);
            var cr = Rect.MinMax(MathF.Min(c0.X, c1.X), MathF.Min(c0.Y, c1.Y), MathF.Max(c0.X, c1.X), MathF.Max(c0.Y, c1.Y));
            float k = canvas.scaleFactor;
            var sr = new Rect(cr.x * k, Screen.height - cr.yMax * k, cr.width * k, cr.height * k);

            rt.Store(parentRect, pScale, pOffset, own, scale, offset, alpha, interactable, blocks, canvas, cr, sr);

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
