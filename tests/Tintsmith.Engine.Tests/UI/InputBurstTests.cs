using Tintsmith.Engine.UI;

namespace Tintsmith.Engine.Tests.UI;

/// <summary>
/// Keys typed in one burst, faster than the frames: each keeps the modifiers held when it went
/// down, and a field takes its editing keys and typed text in the order they came.
/// </summary>
public sealed class InputBurstTests
{
    sealed class ChordProbe : Component
    {
        public int chords;
        protected internal override void Update()
        {
            if (Input.GetKeyDown(KeyCode.Z, out var m) && (m & KeyModifiers.Control) != 0) chords++;
        }
    }

    /// <summary>Queues arrivals: "C+" Ctrl down, "Z-" Z up, "Bs+" Backspace down, "t:xy" typed text; ',' is a frame.</summary>
    static void Arrive(HeadlessHost host, string arrivals)
    {
        foreach (var batch in arrivals.Split(','))
        {
            foreach (var e in batch.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (e.StartsWith("t:")) { host.input.QueueText(e[2..]); continue; }
                var key = e[..^1] switch
                {
                    "C" => KeyCode.LeftControl, "S" => KeyCode.LeftShift, "Z" => KeyCode.Z, "A" => KeyCode.A,
                    "Bs" => KeyCode.Backspace, "Ret" => KeyCode.Return, _ => throw new ArgumentException(e),
                };
                host.input.QueueKey(key, e.EndsWith('+'));
            }
            host.Step();
        }
        while (host.input.queuedCount > 0) host.Step();
        host.Step();
    }

    [Theory]
    [InlineData("C+ Z+ Z- C-", 1)]          // the whole chord inside one frame
    [InlineData("C+ Z+ C- Z-", 1)]          // Ctrl up before the Z
    [InlineData("C+, Z+ Z- C-", 1)]         // across a frame boundary: Ctrl in one frame, the rest in the next
    [InlineData("C+, Z+ C- Z-", 1)]         // ... with the Ctrl's release in the Z's frame
    [InlineData("C+ Z+ Z- C- C+ Z+ Z- C-", 2)]
    [InlineData("C+ Z+ Z- C-, C+ Z+ Z- C-, C+ Z+ Z- C-", 3)]
    [InlineData("Z+ Z-", 0)]
    [InlineData("C+ C- Z+ Z-", 0)]          // Ctrl let go before the Z went down
    [InlineData("Z+ C+ Z- C-", 0)]          // Ctrl after the Z
    public void A_chord_keeps_its_ctrl_however_the_frames_fall(string arrivals, int chords)
    {
        using var host = new HeadlessHost(Path.GetTempPath());
        ChordProbe probe = null;
        host.scene.Build(() => probe = new GameObject("P").AddComponent<ChordProbe>());
        host.Step();
        Arrive(host, arrivals);
        Assert.Equal(chords, probe.chords);
    }

    [Theory]
    [InlineData("hello", "Bs+ Bs- Bs+ Bs- t:p", "help")]                 // Backspaces, then text, in one burst
    [InlineData("hello", "Bs+ Bs- Bs+ Bs- t:p t:!", "help!")]
    [InlineData("hello", "t:x Bs+ Bs- t:y", "helloy")]                    // text, a Backspace that takes it, more text
    [InlineData("hello", "Bs+ Bs-, t:p Bs+ Bs- t:s", "hells")]
    [InlineData("hello", "C+ A+ A- C- t:n", "n")]                         // a quick Ctrl+A, then typing replaces all
    [InlineData("hello", "C+, A+ C- A- t:n", "n")]                        // ... with Ctrl's release in the A's frame
    [InlineData("hello", "C+ t:a C- t:b", "hellob")]                      // text typed with Ctrl held is no text
    [InlineData("ab", "t:c Ret+ Ret- t:d", "abc")]                        // Enter ends the edit; what follows is not the field's
    public void A_field_takes_keys_and_text_in_the_order_they_came(string start, string arrivals, string expected)
    {
        using var ui = new UIScene();
        InputField f = null;
        ui.Build(root =>
        {
            f = UIFactory.CreateInputField(root, "Name", "Name", ContentType.Standard, 0);
            f.rectTransform.Place(Anchors.TopLeft, 100, -100, 240, 36);
        });
        f.text = start;
        ui.Click(UIScene.Center(f));
        Assert.True(f.isFocused);
        Arrive(ui.host, arrivals);
        Assert.Equal(expected, f.text);
    }
}
