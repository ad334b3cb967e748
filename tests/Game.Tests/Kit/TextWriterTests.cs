/*
 * Tests TextWriter, which types a message into a Text component one step at a time, a step being a
 * letter or a whole one-letter tag span. SetText shows the first step at once; each later step
 * follows after m_letterPause, and the callback comes after the pause of the last. MakeWriter sets
 * that pause to 0.1 seconds, and Type runs frames and records what each step added. The TextWriter
 * alias is needed where System.IO is also imported, since that namespace has a type of the same
 * name.
 */
using Chiselwork.Engine;
using Chiselwork.Game.Content;
using ZVAudio;
using ZVCore;
using ZVGameplay;
using TextWriter = ZVGameplay.TextWriter;

namespace Chiselwork.Game.Tests.Kit;

public class TextWriterTests
{
    private static TextWriter MakeWriter(bool richText = true)
    {
        var text = Ui.MakeText("Dialogue");
        text.richText = richText;
        var writer = text.sceneObject.AddComponent<TextWriter>();
        writer.m_letterPause = 0.1f;
        return writer;
    }

    // Runs frames until the typing is done, writing down what each typed step added and whether it sounded.
    private static List<(string text, bool sounded)> Type(KitTestScene scene, TextWriter writer, Func<bool> done, SoundSource? sfx = null)
    {
        var steps = new List<(string, bool)>();
        // SetText has already typed the first step before this helper runs, so that text is
        // recorded as a step of its own before any frame.
        string last = writer.m_textComp!.text;
        // Stopping the source after each look makes the next step answer for itself; a clip still
        // playing from an earlier step would otherwise count again.
        bool SoundedAndReset()
        {
            if (sfx is null || !sfx.isPlaying) return false;
            sfx.Stop();
            return true;
        }
        if (last.Length > 0) steps.Add((last, SoundedAndReset()));
        // At 60 frames a second this gives up after 10 seconds, so a writer that never finishes
        // fails the caller's checks and does not hang the run.
        for (int i = 0; i < 600 && !done(); i++)
        {
            scene.Host.Frame(1f / 60f);
            string now = writer.m_textComp.text;
            if (now != last)
            {
                // Taking the part after the old length relies on the text only growing while this
                // helper runs.
                steps.Add((now[last.Length..], SoundedAndReset()));
                last = now;
            }
        }
        return steps;
    }

    [Fact]
    public void A_one_letter_tag_span_is_typed_whole_and_every_other_step_sounds()
    {
        using var scene = new KitTestScene();
        FrameworkScene.Build().sceneObject.SetActive(true);
        var audio = Bootstrap.Instance!.AudioManager!;
        var sfx = audio.GetAudioSourceForChannel(AudioManager.CHANNEL_SFX)!;
        var talk = audio.AudioSoundList!.Talk.audioClip;
        Assert.NotNull(talk);

        var writer = MakeWriter();
        bool called = false;
        // The start value lies outside the range checked below, so a callback that never comes
        // fails there too. No frame runs before SetText, so the time can be compared with three
        // pauses of 0.1 directly.
        float calledAt = -1f;
        writer.SetText("a<b>bold</b>c", () => { called = true; calledAt = Time.time; });
        var steps = Type(scene, writer, () => called, sfx);

        Assert.Equal(new[] { ("a", false), ("<b>bold</b>", true), ("c", false) }, steps);
        Assert.Same(talk, sfx.clip);
        // The callback follows the third step's pause.
        Assert.InRange(calledAt, 0.3f, 0.3f + 2f / 60f);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// Only an opening tag with a single letter and a matching closing tag make a span typed in one
    /// step. Everything else goes letter by letter, with the brackets as letters.
    /// </summary>
    [Theory]
    [InlineData("rich text off", "a<b>x</b>", false, new[] { "a", "<", "b", ">", "x", "<", "/", "b", ">" })]
    [InlineData("longer tags go letter by letter", "<br>x", true, new[] { "<", "b", "r", ">", "x" })]
    [InlineData("an unclosed tag goes letter by letter", "<i>ab", true, new[] { "<", "i", ">", "a", "b" })]
    [InlineData("a closing tag at the very end is still found", "<i>a</i>", true, new[] { "<i>a</i>" })]
    [InlineData("two spans", "<b>x</b><i>y</i>!", true, new[] { "<b>x</b>", "<i>y</i>", "!" })]
    public void Tags_that_are_not_a_one_letter_span_are_typed_like_text(string because, string message, bool rich, string[] expected)
    {
        _ = because;
        using var scene = new KitTestScene();
        var writer = MakeWriter(rich);
        bool done = false;
        writer.SetText(message, () => done = true);
        Assert.Equal(expected, Type(scene, writer, () => done).Select(s => s.text));
        Assert.Equal(message, writer.m_textComp!.text);
    }

    [Fact]
    public void Sound_flag_carries_over_to_the_next_message()
    {
        using var scene = new KitTestScene();
        var writer = MakeWriter();
        bool done = false;
        // An odd number of letters is needed: after an even number the flag would be false again,
        // the same as if it had been reset.
        writer.SetText("abc", () => done = true);
        Type(scene, writer, () => done);
        // Three steps from false: true, false, true.
        Assert.True(writer.m_sound);
    }

    [Fact]
    public void Finish_message_shows_everything_and_drops_the_callback()
    {
        using var scene = new KitTestScene();
        var writer = MakeWriter();
        bool called = false;
        writer.SetText("Hello there", () => called = true);
        scene.Host.RunSeconds(0.25f);
        // Letters appear at 0, 0.1 and 0.2 seconds, so three are showing after 0.25.
        Assert.Equal("Hel", writer.m_textComp!.text);
        writer.FinishMessage();
        Assert.Equal("Hello there", writer.m_textComp.text);
        scene.Host.RunSeconds(3f);
        Assert.False(called);
        Assert.Equal("Hello there", writer.m_textComp.text);
    }

    [Fact]
    public void New_text_replaces_the_typing_and_clearing_lets_it_go_on()
    {
        using var scene = new KitTestScene();
        var writer = MakeWriter();
        int firstCalls = 0;
        writer.SetText("first message", () => firstCalls++);
        scene.Host.RunSeconds(0.25f);
        bool second = false;
        writer.SetText("xyz", () => second = true);
        Assert.Equal("x", writer.m_textComp!.text);
        scene.Host.RunSeconds(0.15f);
        // Clearing empties the text but does not stop the typing. By now "xy" had been shown, and
        // the remaining "z" is added to the emptied text.
        writer.ClearMessage();
        Assert.Equal("", writer.m_textComp.text);
        scene.Host.RunSeconds(1f);
        Assert.Equal("z", writer.m_textComp.text);
        Assert.True(second);
        Assert.Equal(0, firstCalls);
    }

    [Fact]
    public void Finds_its_text_on_its_own_object()
    {
        using var scene = new KitTestScene();
        var writer = MakeWriter();
        // No frame has run since the component was added, so the text must be found without
        // waiting for one.
        Assert.Same(writer.GetComponent<Text>(), writer.m_textComp);
    }
}
