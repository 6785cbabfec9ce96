using Pelmaviston.Runtime;

namespace Pelmaviston.Runtime.Tests.Services
{
    public class DeviceTests : EngineTest
    {
        [Fact]
        public void A_device_key_is_kept_owner_only_per_profile_and_a_copy_others_can_read_is_tightened()
        {
            Assert.Null(Device.Key);
            Device.StoreKey("k-1");
            var path = AppData.PathOf("device-key");
            Assert.Equal("k-1", File.ReadAllText(path));
            if (!OperatingSystem.IsWindows()) Assert.Equal(AppData.OwnerOnly, File.GetUnixFileMode(path));
            Assert.Empty(Directory.GetFiles(AppData.Folder, "*.tmp"));

            var folder = AppData.Folder;
            AppData.Folder = Path.Combine(folder, "other");
            Assert.Null(Device.Key);
            AppData.Folder = folder;
            Assert.Equal("k-1", Device.Key);

            if (!OperatingSystem.IsWindows())
            {
                File.SetUnixFileMode(path, AppData.OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                AppData.Folder = folder; // forgets what was read, as a new run would
                Assert.Equal("k-1", Device.Key);
                Assert.Equal(AppData.OwnerOnly, File.GetUnixFileMode(path));
            }
            foreach (var bad in new[] { "", "with space", "نه" })
                Assert.Throws<ArgumentException>(() => Device.StoreKey(bad));
        }
    }
}
