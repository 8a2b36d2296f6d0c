/*
 * Plays and samples clips on a small UI tree and reads the result back from the animated objects.
 * Make builds a scene whose "Toast" holder carries the Animation and whose child "Block" is what
 * most curves drive; curve paths are relative to the holder, and the empty path is the holder
 * itself. Tests then either set a time directly with Sample or call Play and let the host run for
 * some seconds. Each test owns the scene it gets and disposes it.
 */
using System.Numerics;
using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

public class AnimationTests
{
    // The toast: its block shows, rises with an ease-out, holds, fades, and is switched off.
    static AnimationClip Toast() => new AnimationClip("Toast")
        .Active("Block", (0f, true), (2.5f, false))
        .Curve("Block", AnimatedProperty.Alpha, Keyframe.Linear(0, 0), Keyframe.Linear(0.25f, 1), Keyframe.Linear(2.25f, 1), Keyframe.Linear(2.5f, 0))
        .Curve("Block", AnimatedProperty.AnchoredPositionY, Keyframe.EaseOut(0, -40), Keyframe.Linear(0.25f, 20))
        .Curve("", AnimatedProperty.ScaleX, Keyframe.Linear(0, 1), Keyframe.Linear(1, 2));

    /// <summary>
    /// The caller must dispose the returned scene. The block starts inactive, so a test that finds
    /// it active knows that the clip switched it on.
    /// </summary>
    static (UIScene ui, Animation anim, RectTransform block) Make()
    {
        var ui = new UIScene();
        Animation anim = null;
        RectTransform block = null;
        ui.Build(root =>
        {
            var holder = UIFactory.CreateRect(root, "Toast");
            block = UIFactory.CreatePanel(holder.transform, "Block").rectTransform;
            block.gameObject.SetActive(false);
            anim = holder.gameObject.AddComponent<Animation>();
            anim.AddClip(Toast());
        });
        return (ui, anim, block);
    }

    /// <summary>
    /// At 0.125 s the ease-out has covered 0.875 of the way from -40 to 20, so y is -40 + 60 *
    /// 0.875 = 12.5, while alpha and scale are linear: 0.5 and 1.125. At 2.375 s alpha is halfway
    /// through its fade. Curves hold their last value past their last key, so scale stays 2 after
    /// one second, and 9 s gives the same as the end.
    /// </summary>
    [Theory]
    [InlineData(0f, true, 0f, -40f, 1f)]
    [InlineData(0.125f, true, 0.5f, 12.5f, 1.125f)]   // ease-out: 1 - (1 - 0.5)^3 of the way
    [InlineData(0.25f, true, 1f, 20f, 1.25f)]
    [InlineData(2.375f, true, 0.5f, 20f, 2f)]
    [InlineData(2.5f, false, 0f, 20f, 2f)]
    [InlineData(9f, false, 0f, 20f, 2f)]
    public void Clip_evaluates_position_alpha_scale_and_the_active_step(float t, bool active, float alpha, float y, float scaleX)
    {
        var (ui, anim, block) = Make();
        using var _ = ui;

        anim.Sample("Toast", t);

        Assert.Equal(active, block.gameObject.activeSelf);
        Assert.Equal(alpha, block.gameObject.GetComponent<CanvasGroup>().alpha, 4);
        Assert.Equal(y, block.anchoredPosition.Y, 3);
        Assert.Equal(scaleX, anim.transform.localScale.X, 4);
    }

    [Fact]
    public void Playing_advances_with_frame_time_and_holds_the_last_frame()
    {
        var (ui, anim, block) = Make();
        using var _ = ui;

        Assert.True(anim.Play("Toast"));
        // Checked before any frame has run: Play applies the clip's state at time 0 at once.
        Assert.True(block.gameObject.activeSelf);
        ui.host.Run(1f);
        Assert.True(anim.IsPlaying("Toast"));
        Assert.Equal(1f, block.gameObject.GetComponent<CanvasGroup>().alpha, 4);
        // The two runs add up to 3 s, past the clip's end at 2.5 s. The clip stops by itself, and
        // the end values stay: block off, scale 2.
        ui.host.Run(2f);
        Assert.False(anim.isPlaying);
        Assert.False(block.gameObject.activeSelf);
        Assert.Equal(2f, anim.transform.localScale.X, 4);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning()
    {
        var (ui, anim, block) = Make();
        using var _ = ui;
        anim.Play("Toast");
        ui.host.Run(1f);

        anim.Play("Toast");

        // Without a frame in between, the time and the sampled values are back at the start; the
        // first second left alpha at 1 and y at 20, so these would show a missed restart.
        Assert.Equal(0f, anim.playTime);
        Assert.Equal(0f, block.gameObject.GetComponent<CanvasGroup>().alpha, 4);
        Assert.Equal(-40f, block.anchoredPosition.Y, 3);
        ui.host.Run(0.125f);
        // Alpha rises by 4 per second here, so rounding to one decimal accepts a play time about
        // 0.0125 s either side of 0.125.
        Assert.Equal(0.5f, block.gameObject.GetComponent<CanvasGroup>().alpha, 1);
    }

    [Fact]
    public void Sampling_another_clip_leaves_the_playing_one_on_its_own_objects()
    {
        var (ui, anim, block) = Make();
        using var _ = ui;
        RectTransform other = null;
        ui.scene.Build(() => other = UIFactory.CreateRect(anim.transform, "Other"));
        var nudge = new AnimationClip("Nudge");
        // Four equal curves give this clip as many tracks as Toast has, one active step and three
        // curves. If the targets of the two clips were mixed up by position, Toast would move
        // "Other" without an index error.
        for (int i = 0; i < 4; i++) nudge.Curve("Other", AnimatedProperty.AnchoredPositionX, Keyframe.Linear(0, 5));
        anim.AddClip(nudge);

        anim.Play("Toast");
        // Sampled while Toast plays: the sample must write its own value once and leave Toast's
        // targets alone for the second that follows.
        anim.Sample("Nudge", 0);
        ui.host.Run(1f);

        Assert.Equal(1f, block.gameObject.GetComponent<CanvasGroup>().alpha, 4);
        Assert.Equal(20f, block.anchoredPosition.Y, 3);
        Assert.Equal(new Vector2(5, 0), other.anchoredPosition);
        // Only Toast drives alpha, so a CanvasGroup here would mean that its curve had reached the
        // wrong object.
        Assert.Null(other.gameObject.GetComponent<CanvasGroup>());
    }

    [Fact]
    public void A_clip_added_under_the_default_clips_name_becomes_the_default()
    {
        var (ui, anim, block) = Make();
        using var _ = ui;

        // Make has already added a clip called "Toast", so this one replaces it under the same
        // name. It moves x only, which tells the two apart.
        anim.AddClip(new AnimationClip("Toast").Curve("Block", AnimatedProperty.AnchoredPositionX, Keyframe.Linear(0, 7)));
        // Play without a name uses the default clip; x reaches 7 only if the default is the new
        // clip and not the replaced one.
        anim.Play();

        Assert.Same(anim.GetClip("Toast"), anim.clip);
        Assert.Equal(7f, block.anchoredPosition.X);
    }

    [Fact]
    public void Play_automatically_starts_the_default_clip_when_enabled()
    {
        using var ui = new UIScene();
        Animation anim = null;
        ui.Build(root =>
        {
            var holder = UIFactory.CreateRect(root, "Toast");
            UIFactory.CreatePanel(holder.transform, "Block");
            anim = holder.gameObject.AddComponent<Animation>();
            // The clip is set directly, without AddClip, and must still be found by its name
            // afterwards. Both properties are set inside the Build callback, and the clip must be
            // playing by the time Build returns.
            anim.clip = Toast();
            anim.playAutomatically = true;
        });
        Assert.True(anim.IsPlaying("Toast"));
        // An unknown name is answered with false, not with an exception.
        Assert.False(anim.Play("Missing"));
    }
}
