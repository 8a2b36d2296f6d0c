using System.Numerics;
using Tintsmith.Engine;

namespace Tintsmith.Painting;

/// <summary>A press on the model fills its whole paint texture with the colour times <see cref="texture"/> stretched over it.</summary>
public sealed class FillPainter : Painter
{
    public Texture2D? texture;

    protected override void OnPress(PaintableTexture? paintable, Vector3 localPoint, Vector2 screen)
    {
        if (paintable == null) return;
        // A press comes only on a ready paintable, whose target is there.
        var target = paintable.paintTarget!;
        target.BeginStep();
        TextureFill.Fill(target, texture, color);
        target.EndStep();
    }
}
