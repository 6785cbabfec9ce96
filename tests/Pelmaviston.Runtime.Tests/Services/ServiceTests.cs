/*
 * Drives the engine's service classes: URL opening, logging, callback exceptions, localisation,
 * input, audio and WAV decoding. Tests act through static calls and read the outcome back from
 * lists filled by listeners, from the headless platform or from the audio recorder. Where a step
 * matters, small components note in Update what that step shows them, and Engine.Step or RunSteps
 * moves the frame count on. Log.WriteToStderr is process-wide state, so tests that mute it put it
 * back in a finally block, which holds even when an assertion throws.
 */
using System.Numerics;
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Services
{
    public class ServiceTests : EngineTest
    {
        [Theory]
        [InlineData("https://example.org/store?id=1&x=2", true)]
        [InlineData("http://example.org", true)]
        [InlineData("mailto:support@example.org?subject=Hi", true)]
        [InlineData("HTTPS://EXAMPLE.ORG", true)]
        [InlineData("file:///etc/passwd", false)]
        [InlineData("javascript:alert(1)", false)]
        [InlineData("example.org", false)]
        [InlineData("https://example.org/\n--option", false)]
        [InlineData("", false)]
        [InlineData(null, false)]
        public void OnlyWebAndMailAddressesAreOpened(string url, bool opened)
        {
            // Muted for accepted and refused addresses alike, because one body serves both kinds
            // of row.
            Log.WriteToStderr = false;
            try
            {
                Assert.Equal(opened, Platform.OpenUrl(url));
                Assert.Equal(opened ? new[] { url } : Array.Empty<string>(), Headless.OpenedUrls);
            }
            finally { Log.WriteToStderr = true; }
        }

        [Fact]
        public void LogLinesReachListeners()
        {
            var lines = new List<(LogLevel, string)>();
            Log.WriteToStderr = false;
            // The final comparison is exact and ordered, so a further message logged while this
            // listener is attached would fail the test.
            Log.listener += (l, s) => lines.Add((l, s));
            try
            {
                // The braces check that a message is passed on as plain text and not treated as a
                // format string.
                Log.Info("Send to Server: {}");
                Log.Warning("w");
                Log.Error("e");
            }
            finally { Log.WriteToStderr = true; }
            Assert.Equal(new[] { (LogLevel.Info, "Send to Server: {}"), (LogLevel.Warning, "w"), (LogLevel.Error, "e") }, lines);
        }

        [Fact]
        public void CallbackExceptionsAreLoggedAndTheStepGoesOn()
        {
            // With strict mode off, an exception from Update becomes a log line instead of leaving
            // RunSteps and ending the test.
            Engine.StrictExceptions = false;
            var lines = new List<string>();
            Log.WriteToStderr = false;
            Log.listener += (_, s) => lines.Add(s);
            try
            {
                new GameObject("bad").AddComponent<Thrower>();
                var good = new GameObject("good").AddComponent<Counter>();
                Engine.RunSteps(2);
                Assert.Equal(2, good.updates);
                // Two steps give two lines, so the throwing component is still called after its
                // first failure. The prefix carries the component type, the method and the
                // object's name.
                Assert.Equal(2, lines.Count(l => l.StartsWith("Thrower.Update on \"bad\"")));
            }
            finally { Log.WriteToStderr = true; }
        }

        class Thrower : Component
        {
            protected internal override void Update() => throw new InvalidOperationException("boom");
        }

        class Counter : Component
        {
            public int updates;
            protected internal override void Update() => updates++;
        }

        [Fact]
        public void LocalizationLooksUpFormatsAndFallsBackToTheKey()
        {
            Localization.Load("fa", new Dictionary<string, string> { ["low_gold"] = "سکه کافی نیست", ["winTrophy"] = "+{0}" });
            Localization.LoadJson("en", """{"low_gold":"Not enough gold","winTrophy":"{0} trophies"}""");
            int changes = 0;
            Localization.onLanguageChanged += () => changes++;
            Localization.Language = "fa";
            Assert.Equal("سکه کافی نیست", Localization.Get("low_gold"));
            Assert.Equal("+12", Localization.Format("winTrophy", 12));
            Assert.Equal("connection_lost", Localization.Get("connection_lost"));
            Localization.Language = "en";
            // Language was assigned twice since the listener was added, "fa" and then "en", yet
            // one notification is expected, so one of the assignments must pass silently.
            Assert.Equal(1, changes);
            // The expected text has a decimal point, so the number must not pick up a decimal
            // comma from the machine's culture.
            Assert.Equal("1.5 trophies", Localization.Format("winTrophy", 1.5));
            Log.WriteToStderr = false;
            try
            {
                // "{1}" asks for a second argument while Format gets one, which string.Format
                // would reject with an exception; the raw template must come back instead.
                Localization.Load("en", new Dictionary<string, string> { ["bad"] = "{1}" });
                Assert.Equal("{1}", Localization.Format("bad", 1));
            }
            finally { Log.WriteToStderr = true; }
        }

        [Fact]
        public void InputEventsApplyAtTheNextStepInOrder()
        {
            var seen = new List<string>();
            Input.onEvent += e => seen.Add($"{e}@{Time.frameCount}");
            var states = new List<string>();
            new GameObject("reader").AddComponent<InputReader>().log = states;

            Input.InjectPointerDown(new Vector2(10, 20));
            Input.InjectKeyDown(Key.A);
            Input.InjectText("سل");
            // Injection only queues the event: the button still reads as up until the next Step
            // applies it.
            Assert.False(Input.GetMouseButton(0));
            Engine.Step();
            Input.InjectPointerMove(new Vector2(30, 40));
            // The move to 30,40 and the release at 31,41 fall in the same step, so the reader sees
            // only the later position.
            Input.InjectPointerUp(new Vector2(31, 41));
            Input.InjectKeyUp(Key.A);
            Engine.Step();
            Engine.Step();
            Input.InjectClick(new Vector2(5, 5));
            Engine.Step();

            // One string per step. The third step has no input, so the down and up flags and the
            // text are gone while the position stays. In the fourth, a click is pressed and
            // released within one step: both edges show, but "held" does not.
            Assert.Equal(new[]
            {
                "held down 10,20 keyA keyDownA text=سل",
                "up 31,41 keyUpA text=",
                "31,41 text=",
                "down up 5,5 text=",
            }, states);
            // Three events in each of the first two steps, none in the third, and three from the
            // single InjectClick.
            Assert.Equal(9, seen.Count);
            Assert.Equal("PointerDown(<10, 20>, 0)@1", seen[0]);
            Assert.All(seen.Skip(3).Take(3), s => Assert.EndsWith("@2", s));
        }

        class InputReader : Component
        {
            public List<string> log;
            protected internal override void Update()
            {
                // The order in which parts are added is the word order of the expected strings in
                // the test above, so the two must change together.
                var parts = new List<string>();
                if (Input.GetMouseButton(0)) parts.Add("held");
                if (Input.GetMouseButtonDown(0)) parts.Add("down");
                if (Input.GetMouseButtonUp(0)) parts.Add("up");
                parts.Add($"{Input.mousePosition.X},{Input.mousePosition.Y}");
                if (Input.GetKey(Key.A)) parts.Add("keyA");
                if (Input.GetKeyDown(Key.A)) parts.Add("keyDownA");
                if (Input.GetKeyUp(Key.A)) parts.Add("keyUpA");
                parts.Add("text=" + Input.inputString);
                log.Add(string.Join(" ", parts));
            }
        }

        [Fact]
        public void SoundsAreRecordedWithTheirGroupsAndTheMixerSetsGains()
        {
            var clip = AudioClip.Create("pop", new float[] { 0, 0.5f, -0.5f, 0 }, 1, 22050);
            var music = AudioClip.Create("theme", new float[8], 2, 44100);
            // Moves the frame count to 1, so the recorded frame checked below differs from the
            // starting value.
            Engine.Step();
            Audio.PlaySfx(clip, 1.2f);
            Audio.PlayUI(clip);
            Audio.PlayMusic(music);
            Audio.PlayMusic(music); // already playing: not restarted
            var rec = Audio.Recorder;
            // Four play calls leave three entries, because the repeated PlayMusic adds none.
            Assert.Equal(new[] { AudioGroup.Sfx, AudioGroup.UI, AudioGroup.Music }, rec.Played.Select(p => p.group));
            Assert.Equal(1.2f, rec.Played[0].pitch);
            Assert.Equal(1, rec.Played[0].frame);
            Assert.Same(music, rec.Music);
            Assert.True(rec.MusicLoops);

            Assert.True(AudioMixer.SetFloat("musicVol", -80f));
            Assert.True(AudioMixer.SetFloat("sfxVol", -6f));
            // By the decibel formula -80 dB would be 10^(-80/20) = 0.0001, so the exact zero shows
            // that this level is treated as silence.
            Assert.Equal(0f, rec.GroupVolumes[AudioGroup.Music]);
            // 10^(-6/20) is about 0.501. The UI group has to follow the same "sfxVol" parameter.
            Assert.Equal(0.501f, rec.GroupVolumes[AudioGroup.Sfx], 3);
            Assert.Equal(rec.GroupVolumes[AudioGroup.Sfx], rec.GroupVolumes[AudioGroup.UI]);
            Assert.True(AudioMixer.GetFloat("sfxVol", out var db) && db == -6f);
            Log.WriteToStderr = false;
            // An unknown parameter name is reported by the return value, not by an exception.
            try { Assert.False(AudioMixer.SetFloat("masterVol", 0)); }
            finally { Log.WriteToStderr = true; }

            Audio.StopMusic();
            Assert.Null(rec.Music);
            Assert.Null(Audio.CurrentMusic);
        }

        [Fact]
        public void WaveFilesDecodeAndBadOnesAreRefused()
        {
            // Six interleaved samples in two channels make three frames, which is what samples
            // counts. The values include both extremes, 1 and -1.
            var clip = AudioClip.Create("tone", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 0.25f }, 2, 16000);
            var back = AudioClip.FromWav(clip.ToWav16(), "tone");
            Assert.Equal(2, back.channels);
            Assert.Equal(16000, back.frequency);
            Assert.Equal(3, back.samples);
            // Compared to three decimals because 16-bit storage rounds the floats.
            for (int i = 0; i < 6; i++) Assert.Equal(clip.Samples[i], back.Samples[i], 3);

            var wav = clip.ToWav16();
            // Twenty bytes end just after the format chunk's own header, before any of its fields.
            Assert.Throws<FormatException>(() => AudioClip.FromWav(wav[..20]));
            var noRiff = (byte[])wav.Clone();
            noRiff[0] = (byte)'X';
            Assert.Throws<FormatException>(() => AudioClip.FromWav(noRiff));
            var adpcm = (byte[])wav.Clone();
            // Byte 20 holds the low byte of the format tag, where 1 means PCM; another value must
            // be refused even though the rest of the file is intact.
            adpcm[20] = 2;
            Assert.Throws<FormatException>(() => AudioClip.FromWav(adpcm));
            // A truncated data chunk keeps the whole frames it has.
            Assert.Equal(2, AudioClip.FromWav(wav[..(44 + 8 + 3)]).samples);
        }
    }
}
