using System.Globalization;

namespace Pelmaviston.Desktop
{
    /// <summary>
    /// The options and commands the executable understands. Each lives in its own file under Commands/ and
    /// registers itself with one line; the program never lists them:
    /// <code>
    /// sealed class BoardDumpCommand : Command
    /// {
    ///     [System.Runtime.CompilerServices.ModuleInitializer] internal static void Register() => CommandRegistry.Add(new BoardDumpCommand());
    ///     public override string Name => "--board-dump";
    ///     public override string ValueName => "SEED";
    ///     public override string Help => "print the board a seed generates, then exit";
    ///     public override bool IsCommand => true;
    ///     public override int Run(RunOptions o) { ...; return 0; }
    /// }
    /// </code>
    /// </summary>
    public static class CommandRegistry
    {
        static readonly List<Command> _commands = new();

        public static IReadOnlyList<Command> All => _commands;

        public static void Add(Command c)
        {
            lock (_commands)
            {
                if (_commands.Any(x => x.Name == c.Name)) throw new InvalidOperationException($"option {c.Name} registered twice");
                _commands.Add(c);
            }
        }

        public static Command Find(string name) => _commands.FirstOrDefault(c => c.Name == name);

        /// <summary>Parses "--name value" and "--name=value" forms. Throws <see cref="UsageException"/>.</summary>
        public static RunOptions Parse(string[] args)
        {
            var o = new RunOptions();
            for (int i = 0; i < args.Length; i++)
            {
                string arg = args[i], value = null;
                int eq = arg.IndexOf('=');
                if (arg.StartsWith("--") && eq > 0) { value = arg[(eq + 1)..]; arg = arg[..eq]; }
                var c = Find(arg) ?? throw new UsageException($"unknown option {arg}");
                if (c.ValueName != null && value == null)
                {
                    if (i + 1 >= args.Length) throw new UsageException($"{c.Name} needs {c.ValueName}");
                    value = args[++i];
                }
                else if (c.ValueName == null && value != null) throw new UsageException($"{c.Name} takes no value");
                c.Apply(o, value);
                if (c.IsCommand)
                {
                    if (o.command != null) throw new UsageException($"{c.Name} and {o.command.Name} cannot be combined");
                    o.command = c;
                    o.commandValue = value;
                }
            }
            return o;
        }

        public static string Usage()
        {
            var lines = new List<string> { "usage: pelmaviston [options]", "" };
            foreach (var c in _commands.OrderBy(c => c.Name, StringComparer.Ordinal))
            {
                string left = c.ValueName == null ? c.Name : $"{c.Name} {c.ValueName}";
                lines.Add($"  {left,-26} {c.Help}");
            }
            return string.Join(Environment.NewLine, lines);
        }

        /// <summary>Helper for options with a whole-number value.</summary>
        public static int ParseCount(string option, string value, int min = 0)
        {
            if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < min)
                throw new UsageException($"{option} needs a whole number of at least {min}, got \"{value}\"");
            return n;
        }
    }
}
