/*
 * Checks how Device keeps a key per server and a device id in the folder set by AppData.Folder.
 * The tests look at the files directly as well as through Device. Assigning AppData.Folder, even
 * to the same path, makes Device read from disk again.
 */
using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Services
{
    public class DeviceTests : EngineTest
    {
        const string A = "http://127.0.0.1:5280";
        const string B = "https://games.example.org";

        [Fact]
        public void Keys_are_kept_per_server_owner_only_per_profile_and_a_copy_others_can_read_is_tightened()
        {
            Assert.Null(Device.KeyFor(A));
            Assert.False(Device.HasAnyKey);
            Device.StoreKey(A, "k-a");
            Device.StoreKey(B, "k-b");
            // A second key for the same server replaces the first in place, so its line stays
            // ahead of the other server's.
            Device.StoreKey(A, "k-a2");
            var path = AppData.PathOf("device-key");
            Assert.Equal(A + " k-a2\n" + B + " k-b\n", File.ReadAllText(path));
            if (!OperatingSystem.IsWindows()) Assert.Equal(AppData.OwnerOnly, File.GetUnixFileMode(path));
            Assert.Empty(Directory.GetFiles(AppData.Folder, "*.tmp"));

            var folder = AppData.Folder;
            AppData.Folder = Path.Combine(folder, "other");
            Assert.Null(Device.KeyFor(A));
            AppData.Folder = folder; // forgets what was read, as a new run would
            Assert.Equal(("k-a2", "k-b"), (Device.KeyFor(A), Device.KeyFor(B)));
            Assert.Null(Device.KeyFor("http://elsewhere"));

            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, AppData.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                AppData.Folder = folder;
                Assert.Equal("k-b", Device.KeyFor(B));
                // Must follow KeyFor, since reading the file is what narrows its mode.
                Assert.Equal(AppData.OwnerOnly, File.GetUnixFileMode(path));
            }
            // In the file a space separates server from key, so a key containing one would be
            // ambiguous.
            foreach (var bad in new[] { "", "with space", "نه" })
                Assert.Throws<ArgumentException>(() => Device.StoreKey(A, bad));

            var old = Device.UniqueIdentifier;
            // A new identity drops the keys held under the old one, along with their file.
            var renewed = Device.Renew();
            Assert.NotEqual(old, renewed);
            Assert.Equal(renewed, File.ReadAllText(AppData.PathOf("device-id")));
            Assert.False(Device.HasAnyKey);
            Assert.False(File.Exists(path));
        }

        [Fact]
        public void A_key_kept_before_keys_were_kept_per_server_serves_any_server_until_one_has_its_own()
        {
            // A bare key with no server before it. Storing a key for another server must not lose
            // it.
            File.WriteAllText(AppData.PathOf("device-key"), "k-old");
            Assert.Equal("k-old", Device.KeyFor(A));
            Device.StoreKey(B, "k-b");
            Assert.Equal(("k-old", "k-b"), (Device.KeyFor(A), Device.KeyFor(B)));
        }
    }
}
