/*
 * Checks the typewriter effect that reveals a label's text one character or one word at a time.
 * Writer builds a label and a typewriter and hooks its onWrite and onEnd events to a Record; the
 * tests then step the engine until the end flag is set and compare what was recorded. Timing is
 * counted in engine steps at 60 to the second.
 */
using Pelmaviston.Runtime;
using Utils;

namespace Pelmaviston.Game.Tests.ui;

public class RTLTypeWriterTests : UiEngineTest
{
    private sealed class Record
    {
        public readonly List<string> texts = new();
        public int ends;
    }

    /// <summary>
    /// The object stays hidden until the text, speeds and handlers are set, because showing it
    /// makes the typewriter take over the label's text and clear it. Setting the text afterwards
    /// would miss that moment.
    /// </summary>
    private static (RTLTypeWriter writer, UILabel label, Record record) Writer(string text, bool words, Random random = null)
    {
        var go = new GameObject("typer");
        go.SetActive(false);
        var label = go.AddComponent<UILabel>();
        label.text = text;
        var writer = go.AddComponent<RTLTypeWriter>();
        writer.writeWord = words;
        writer.minWriteSpeed = 0.05f;
        writer.maxWriteSpeed = 0.2f;
        if (random != null) writer.random = random;
        var record = new Record();
        writer.onWrite += () => record.texts.Add(label.text);
        writer.onEnd += () => record.ends++;
        go.SetActive(true);
        return (writer, label, record);
    }

    [Fact]
    public void AnEmptyLabelEndsAtTheFirstStepWithoutWriting()
    {
        var (writer, label, record) = Writer("", words: false);
        Engine.RunUntil(() => writer.end, 60);
        Assert.True(writer.end);
        Assert.Equal(1, record.ends);
        Assert.Empty(record.texts);
        // Another second of steps shows that the end event does not fire again.
        Engine.RunSteps(60);
        Assert.Equal(1, record.ends);
    }

    [Fact]
    public void WritesCharacterByCharacterThenEnds()
    {
        var (writer, label, record) = Writer("\u0633\u0644\u0627\u0645", words: false);
        Assert.Equal("", label.text); // cleared when shown
        // The 600-step limit keeps a stuck writer from hanging the test; four characters need at
        // most about 4 x 13 = 52 steps.
        Engine.RunUntil(() => writer.end, 600);
        Assert.Equal(["\u0633", "\u0633\u0644", "\u0633\u0644\u0627", "\u0633\u0644\u0627\u0645"], record.texts);
        Assert.Equal(1, record.ends);
        Assert.Equal("\u0633\u0644\u0627\u0645", label.text);
    }

    [Fact]
    public void WordModeWritesAWordWithItsSpaceThenTheRest()
    {
        var (writer, _, record) = Writer("\u0633\u0644\u0627\u0645 \u062F\u0648\u0633\u062A", words: true);
        // The words are already split when the object is shown, before any step runs.
        Assert.Equal(["\u0633\u0644\u0627\u0645 ", "\u062F\u0648\u0633\u062A"], writer.words);
        Engine.RunUntil(() => writer.end, 600);
        Assert.Equal(["\u0633\u0644\u0627\u0645 ", "\u0633\u0644\u0627\u0645 \u062F\u0648\u0633\u062A"], record.texts);
    }

    /// <summary>
    /// A space closes the current piece and stays in it, so the second of two spaces becomes a
    /// piece of its own. Joining the pieces gives back the input.
    /// </summary>
    [Theory]
    [InlineData("a b", new[] { "a ", "b" })]
    [InlineData("a  b ", new[] { "a ", " ", "b " })]
    [InlineData("word", new[] { "word" })]
    [InlineData("", new string[0])]
    public void SplitsWordsKeepingTheirSpace(string text, string[] words) => Assert.Equal(words, RTLTypeWriter.SplitWords(text));

    [Fact]
    public void PausesAreTheShortOrTheLongOneAboutEvenly()
    {
        // The fixed seed makes the random choice of pauses repeatable, so the share check below
        // cannot fail by chance.
        var (writer, _, record) = Writer(new string('x', 400), words: false, new Random(7));
        var pauses = new List<float>();
        // At the time of onWrite, writeSpeed already holds the pause that leads to the next write.
        writer.onWrite += () => pauses.Add(writer.writeSpeed);
        int steps = 0, lastStep = 0;
        var gaps = new List<int>();
        // The first gap runs from the start of the loop, not from a write, so the check below
        // begins at index 1 and pairs each gap with the pause before it.
        writer.onWrite += () => { gaps.Add(steps - lastStep); lastStep = steps; };
        while (!writer.end && steps < 60 * 200) { Engine.Step(); steps++; }

        Assert.All(pauses, p => Assert.True(p == 0.05f || p == 0.2f));
        double longShare = pauses.Count(p => p == 0.2f) / (double)pauses.Count;
        Assert.InRange(longShare, 0.4, 0.62);
        // The frames between two steps follow the pause chosen at the earlier one.
        // (A pause of p seconds is p × 60 frames, give or take one for rounding of the accumulated frame time.)
        for (int i = 1; i < gaps.Count; i++)
            Assert.InRange(gaps[i], pauses[i - 1] == 0.2f ? 12 : 3, pauses[i - 1] == 0.2f ? 13 : 4);
    }
}
