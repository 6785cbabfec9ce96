/*
 * Checks that Prefs keeps typed values on disk, writes them at the end of a step or on Save, and
 * carries on when its file or folder can't be used. Prefs.Unload drops the values in memory, so
 * the next read has to come from the file. Prefs, AppData and Log are static, so tests that change
 * the log settings or the environment put them back in a finally block.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Services
{
    public class PrefsTests : EngineTest
    {
        [Fact]
        public void ValuesSurviveARestartWithTheirTypes()
        {
            Prefs.SetInt("lastBoosterIndex", 3);
            Prefs.SetFloat("music", 0.25f);
            Prefs.SetString("lang", "fa");
            // Quotes, a line break and letters beyond ASCII show that the file format escapes and
            // encodes text without loss.
            Prefs.SetString("name", "کاربر \"quoted\"\n");
            Prefs.SetInt("gone", 1);
            Prefs.DeleteKey("gone");
            Prefs.Save();
            // No temporary file may remain once a save is done.
            Assert.Empty(Directory.GetFiles(AppData.Folder, "*.tmp"));

            Prefs.Unload(); // as a new run would start
            Assert.Equal(3, Prefs.GetInt("lastBoosterIndex"));
            Assert.Equal(0.25f, Prefs.GetFloat("music"));
            Assert.Equal("fa", Prefs.GetString("lang"));
            Assert.Equal("کاربر \"quoted\"\n", Prefs.GetString("name"));
            Assert.False(Prefs.HasKey("gone"));
            // A key read as another type gives the default.
            Assert.Equal(7, Prefs.GetInt("lang", 7));
            Assert.Equal("x", Prefs.GetString("lastBoosterIndex", "x"));
            Assert.Equal(-1, Prefs.GetInt("missing", -1));
        }

        [Fact]
        public void ChangesAreWrittenAtTheEndOfTheStep()
        {
            Prefs.SetInt("tut_state", 2);
            Assert.False(File.Exists(Prefs.FilePath));
            Engine.Step();
            Assert.True(File.Exists(Prefs.FilePath));
            // A second change shows that a finished save doesn't stop later ones: 5 must reach the
            // file, not just the first value.
            Prefs.SetInt("tut_state", 5);
            Engine.Step();
            Prefs.Unload();
            Assert.Equal(5, Prefs.GetInt("tut_state"));
        }

        [Fact]
        public void AnUnreadableFileIsSetAsideAndStartsEmpty()
        {
            File.WriteAllText(Prefs.FilePath, "{ not json");
            Log.WriteToStderr = false;
            try
            {
                // The file is read on first use, so this call is what finds it unreadable and
                // moves it aside.
                Assert.False(Prefs.HasKey("lang"));
                Assert.True(File.Exists(Prefs.FilePath + ".corrupt"));
                Prefs.SetString("lang", "en");
                Prefs.Save();
                Prefs.Unload();
                Assert.Equal("en", Prefs.GetString("lang"));
            }
            finally { Log.WriteToStderr = true; }
        }

        [Fact]
        public void AnUnusableFolderKeepsValuesInMemoryAndComplainsOnce()
        {
            // A plain file where a folder is needed makes creating the data folder fail, whatever
            // rights the user running the test has.
            var blocker = Path.Combine(AppData.Folder, "not-a-folder");
            File.WriteAllText(blocker, "");
            AppData.Folder = Path.Combine(blocker, "data");
            var errors = new List<string>();
            Log.WriteToStderr = false;
            Action<LogLevel, string> listen = (l, s) => { if (l == LogLevel.Error) errors.Add(s); };
            Log.listener += listen;
            try
            {
                Prefs.SetInt("music", 1);
                // The first step tries to save and fails; the other four must not try again, or
                // there would be an error for each.
                Engine.RunSteps(5);
                Assert.Equal(1, Prefs.GetInt("music"));
                Assert.Equal(2, errors.Count); // the folder on first use, the failed save once
                Prefs.SetInt("music", 0);
                Engine.Step();
                // Only the save is reported again, not the folder, so the count rises by one.
                Assert.Equal(3, errors.Count); // a new change tries again
            }
            finally
            {
                Log.listener -= listen;
                Log.WriteToStderr = true;
            }
        }

        [Fact]
        public void ProfilesKeepSeparateDataAndDeviceIds()
        {
            // The random name gives each run a folder of its own, which can be deleted whole at
            // the end.
            var root = Path.Combine(Path.GetTempPath(), "pelmaviston-tests", Guid.NewGuid().ToString("N"));
            var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            try
            {
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", root);
                // Null drops the folder set for the test, so the path is worked out from the
                // environment variable and the profile. The variable therefore has to be set
                // first.
                AppData.Folder = null;
                Assert.Equal(Path.Combine(root, "pelmaviston", "default"), AppData.Folder);
                var id = Device.UniqueIdentifier;
                Assert.Matches("^[0-9a-f]{32}$", id);
                Prefs.SetString("lang", "fa");
                // Saved before the switch, so that the value is on disk when the first profile
                // returns.
                Prefs.Save();

                AppData.Profile = "second";
                Assert.Equal(Path.Combine(root, "pelmaviston", "second"), AppData.Folder);
                Assert.NotEqual(id, Device.UniqueIdentifier);
                Assert.False(Prefs.HasKey("lang"));

                AppData.Profile = "default";
                Assert.Equal(id, Device.UniqueIdentifier);
                Assert.Equal("fa", Prefs.GetString("lang"));

                // A profile name becomes part of a path, so separators and parent steps must be
                // refused; PathOf applies the same rule to file names.
                foreach (var bad in new[] { "", "../x", "a/b", "with space", new string('p', 65) })
                    Assert.Throws<ArgumentException>(() => AppData.Profile = bad);
                Assert.Throws<ArgumentException>(() => AppData.PathOf("../escape"));
            }
            finally
            {
                // The variable belongs to the whole process and would otherwise affect later
                // tests.
                Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
                if (Directory.Exists(root)) Directory.Delete(root, true);
            }
        }
    }
}
