/*
 * Renders the game's sounds and character lines to sample arrays and checks properties of the
 * numbers: repeatable, finite, loud enough and short enough. The WAV test then checks how such
 * samples are packed into bytes.
 */
using Utils;

public class SoundBankTests
{
    public static IEnumerable<object[]> Names() => SoundBank.All.Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(Names))]
    public void EverySoundRendersAudibleFiniteAndTheSameEachTime(string name)
    {
        var a = SoundBank.Render(name);
        var b = SoundBank.Render(name);
        Assert.Equal(a, b);
        Assert.All(a, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f));
        // Root mean square measures the loudness of the whole sound, so one loud click in a long
        // silence does not pass as it would with a peak check.
        float rms = MathF.Sqrt(a.Sum(v => v * v) / a.Length);
        Assert.True(rms > 0.01f, name + " is nearly silent (rms " + rms + ")");
        Assert.True(a.Length < Synth.SampleRate * 10, name + " is too long");
    }

    [Fact]
    public void CharacterLinesDifferBetweenVoicesAndExistForEveryMoodAndBooster()
    {
        foreach (var mood in CharacterSounds.Moods)
            Assert.NotEqual(CharacterSounds.RenderMood(0, mood, 0), CharacterSounds.RenderMood(2, mood, 0));
        for (int type = 0; type < 12; type++)
        {
            var line = CharacterSounds.RenderBooster(1, type, 0);
            Assert.NotNull(line);
            Assert.All(line, v => Assert.True(float.IsFinite(v)));
        }
        Assert.Null(CharacterSounds.RenderMood(0, "Idle", 0));
    }

    [Fact]
    public void WavHeaderDescribesMono16BitPcm()
    {
        var wav = Wav.Encode(new float[] { 0f, 1f, -1f });
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(44 + 6, wav.Length);
        Assert.Equal(Synth.SampleRate, BitConverter.ToInt32(wav, 24));
        // Samples start at byte 44, two bytes each, so 46 holds the 1f sample and 48 the -1f one.
        Assert.Equal(32767, BitConverter.ToInt16(wav, 46));
        Assert.Equal(-32767, BitConverter.ToInt16(wav, 48));
    }
}
