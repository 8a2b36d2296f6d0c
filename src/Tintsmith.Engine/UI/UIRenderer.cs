namespace Tintsmith.Engine.UI;

/// <summary>
/// Turns the scene's UI into draw commands, back to front: canvases by sorting order, then
/// each tree in hierarchy order (a parent before its children). Coordinates are window
/// pixels, y down; group alpha (as the layout pass stored it) is multiplied into the colours
/// and scroll viewports clip. Each control draws itself through its draw hooks.
/// </summary>
public static class UIRenderer
{
    /// <summary>Fills the list (cleared first) with the commands for the UI as the frame's layout left it.</summary>
    /// <summary>
    /// Lays the scene's UI out, then collects it, outside a frame: a host uses it to make the
    /// first frame's text ahead, while its window still opens.
    /// </summary>
    public static void LayOutAndCollect(Scene scene, UIDrawList list)
    {
        // Off the scene's thread too: what the pass reads and counts is the scene's context.
        var prev = scene.context.Enter();
        try
        {
            UILayout.UpdateScene(scene);
            Collect(scene, list);
        }
        finally { EngineContext.Restore(prev); }
    }

    public static void Collect(Scene? scene, UIDrawList list)
    {
        list.Clear();
        if (scene == null) return;
        var ui = SceneUI.Of(scene);
        var canvases = ui.drawOrder;
        var ctx = ui.drawContext;
        UIOrder.SortedCanvases(scene, canvases);
        ctx.list = list;
        for (int i = 0; i < canvases.Count; i++)
        {
            ctx.scale = canvases[i].scaleFactor;
            Node(ctx, canvases[i].transform, UIDrawContext.NoClip, 1f);
        }
        // Not kept past the pass: the list belongs to the caller.
        ctx.list = null!;
    }

    static void Node(UIDrawContext ctx, Transform t, Rect clip, float alpha)
    {
        var go = t.gameObject;
        if (!go.activeSelf) return;
        var comps = go.components;
        RectTransform? rt = null;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r:
                    rt ??= r;
                    break;
                case RectMask m when m.enabledSelf:
                    masks = true;
                    break;
            }
        }
        if (rt != null && rt.laidOut) alpha = rt.groupAlpha;
        // A faded-out group shows nothing of its subtree.
        if (alpha <= 0.001f) return;

        ctx.clip = clip;
        ctx.alpha = alpha;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour b && b.enabledSelf && !b.destroyed) b.DrawUnder(ctx);

        var childClip = clip;
        if (masks && rt != null)
        {
            childClip = clip.width < 0 ? rt.screenRect : clip.Intersect(rt.screenRect);
            if (childClip.width <= 0 || childClip.height <= 0) goto over;
        }
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Node(ctx, children[i], childClip, alpha);

        over:
        ctx.clip = clip;
        ctx.alpha = alpha;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is UIBehaviour b && b.enabledSelf && !b.destroyed) b.DrawOver(ctx);
    }
}
