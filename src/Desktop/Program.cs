/*
 * Parses the command line and hands the options to the chosen command, or to GameRunner when there
 * is none; their result is the exit code, and a usage error gives 2.
 */
namespace Pelmaviston.Desktop
{
    public static class Program
    {
        public static int Main(string[] args)
        {
            RunOptions options;
            try
            {
                options = CommandRegistry.Parse(args);
            }
            catch (UsageException e)
            {
                Console.Error.WriteLine("pelmaviston: " + e.Message);
                Console.Error.WriteLine(CommandRegistry.Usage());
                return 2;
            }
            if (options.command != null) return options.command.Run(options);
            return GameRunner.Run(options);
        }
    }
}
