/*
 * Pins how CommandRegistry.Parse turns arguments into run options, or into a UsageException that
 * says what was wrong. It also checks that the registry refuses a second command and a duplicate
 * entry, and that its usage text names each entry in All.
 */
namespace Pelmaviston.Desktop.Tests
{
    public class CommandLineTests
    {
        [Fact]
        public void Options_fill_the_run_and_take_both_value_forms()
        {
            // Only --screenshot is joined to its value by an equals sign; the other values come as
            // the next argument. The size 540x960 ends up as width 540 and height 960.
            var o = CommandRegistry.Parse(new[] { "--headless", "--frames", "120", "--screenshot=out/a.png", "--profile", "p-2", "--scene", "Gallery", "--size", "540x960" });
            Assert.True(o.headless);
            Assert.Equal((120, "out/a.png", "p-2", "Gallery", 540, 960), (o.frames, o.screenshot, o.profile, o.scene, o.width, o.height));
            Assert.Null(o.command);
            Assert.Same(CommandRegistry.Find("--help"), CommandRegistry.Parse(new[] { "--frames", "1", "--help" }).command);
        }

        [Theory]
        [InlineData("unknown option --nope", "--nope")]
        [InlineData("--frames needs N", "--frames")]
        [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
        [InlineData("--frames needs a whole number of at least 1", "--frames", "ten")]
        [InlineData("--headless takes no value", "--headless=yes")]
        [InlineData("--profile takes 1-64 letters", "--profile", "../etc")]
        [InlineData("--size takes WIDTHxHEIGHT", "--size", "720")]
        public void Mistakes_are_reported_with_what_was_wrong(string message, params string[] args)
        {
            var e = Assert.Throws<UsageException>(() => CommandRegistry.Parse(args));
            // Only the start is compared, so the rest of a message may change freely.
            Assert.StartsWith(message, e.Message);
        }

        [Fact]
        public void Two_commands_cannot_run_together_and_every_option_is_in_the_usage()
        {
            // Even the same command given twice counts as two.
            var e = Assert.Throws<UsageException>(() => CommandRegistry.Parse(new[] { "--help", "--help" }));
            Assert.Contains("cannot be combined", e.Message);
            var usage = CommandRegistry.Usage();
            foreach (var c in CommandRegistry.All) Assert.Contains(c.Name, usage);
            Assert.Throws<InvalidOperationException>(() => CommandRegistry.Add(CommandRegistry.Find("--frames")));
        }
    }
}
