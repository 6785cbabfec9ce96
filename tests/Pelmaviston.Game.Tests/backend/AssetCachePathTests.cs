/*
 * Checks how an asset URL becomes a path in the cache folder. AssetCachePath.Relative drops the
 * scheme and gives a relative path led by the host, and Map joins that path to a root and gives
 * the full path. Both answer null for a URL they refuse, so a caller has to test for null before
 * using the result. The two theories send each URL through both methods, and the last test looks
 * at the root itself.
 */
using Utils;

namespace Pelmaviston.Game.Tests.Backend
{
    public class AssetCachePathTests
    {
        /// <summary>
        /// The scheme is matched in either case and dropped, while host and path keep their
        /// capitals. "%20" stays encoded instead of becoming a space, and "..a.png" passes because
        /// only a segment made up wholly of dots is a step to another folder.
        /// </summary>
        [Theory]
        [InlineData("https://cdn.example.org/pics/a.png", "cdn.example.org/pics/a.png")]
        [InlineData("http://127.0.0.1:5080/Manifest.txt", "127.0.0.1:5080/Manifest.txt")]
        [InlineData("HTTPS://Host/Bundles/hero", "Host/Bundles/hero")]
        [InlineData("https://host/bundles/hero.manifest", "host/bundles/hero.manifest")]
        [InlineData("pics/a.png", "pics/a.png")] // no scheme: used as written
        [InlineData("https://host/pics/a%20b.png", "host/pics/a%20b.png")]
        [InlineData("https://host/pics/..a.png", "host/pics/..a.png")]
        public void Maps_plain_web_urls_under_the_host_folder(string url, string expected)
        {
            Assert.Equal(expected, AssetCachePath.Relative(url));
            var root = Path.Combine(Path.GetTempPath(), "cache-root");
            // GetFullPath gives the expected side the platform's own separators, so the forward
            // slashes in the rows also match on Windows.
            Assert.Equal(Path.GetFullPath(Path.Combine(root, expected)), AssetCachePath.Map(root, url));
        }

        [Theory]
        [InlineData("")]
        [InlineData(null)]
        [InlineData("https://host/../../etc/passwd")]
        [InlineData("https://host/pics/../../../x")]
        [InlineData("https://../x.png")]
        [InlineData("https://host/./a.png")]
        [InlineData("../outside.png")]
        [InlineData("pics/../../outside.png")]
        [InlineData("/etc/passwd")] // absolute path without a scheme
        [InlineData("//host/a.png")]
        [InlineData("https:///etc/passwd")] // empty host turns the rest absolute
        [InlineData("C:/Windows/win.ini")] // drive letter
        [InlineData("c:\\Windows\\win.ini")]
        [InlineData("file:///etc/passwd")]
        [InlineData("ftp://host/a.png")]
        [InlineData("data:image/png;base64,AAAA")]
        [InlineData("javascript:alert(1)")]
        [InlineData("https:host/a.png")] // no "//" after the scheme
        [InlineData("https://host/a%2f..%2f..%2fx")] // encoded separators
        [InlineData("https://host/a%2F..%2F..%2Fx")]
        [InlineData("https://host/%2e%2e/x")]
        [InlineData("https://host/a%5c..%5cx")]
        [InlineData("https://host/a%252f..%252fx")] // double-encoded
        [InlineData("https://host/a.png%00.txt")]
        [InlineData("https://host/a%")]
        [InlineData("https://host\\..\\..\\x")]
        [InlineData("https://host/a\\..\\..\\x")]
        [InlineData("https://host/pics/a.png?v=2")]
        [InlineData("https://host/pics/a.png#frag")]
        [InlineData("https://user@host/a.png")]
        [InlineData("https://host/C:/x")]
        [InlineData("https://host")] // no file part
        [InlineData("https://host/")]
        [InlineData("https://host/pics//a.png")]
        [InlineData("https://host/pics/a.png/")]
        [InlineData("https://host/a\n.png")]
        [InlineData("https://host/ /a.png")]
        [InlineData("https://host/pics./a.png")]
        public void Refuses_urls_that_could_leave_the_cache_folder(string url)
        {
            Assert.Null(AssetCachePath.Relative(url));
            Assert.Null(AssetCachePath.Map(Path.GetTempPath(), url));
        }

        [Fact]
        public void Mapped_paths_stay_strictly_inside_the_root()
        {
            var root = Path.Combine(Path.GetTempPath(), "cache-root-" + Guid.NewGuid().ToString("N"));
            var mapped = AssetCachePath.Map(root, "https://h/x.png");
            // The separator is part of the prefix, so a sibling folder whose name merely starts
            // with the root's name would not pass, nor would the root itself.
            Assert.StartsWith(Path.GetFullPath(root) + Path.DirectorySeparatorChar, mapped);
            Assert.Null(AssetCachePath.Map("", "https://h/x.png"));
        }
    }
}
