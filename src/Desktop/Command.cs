namespace Pelmaviston.Desktop
{
    /// <summary>
    /// One command-line option. A plain option changes <see cref="RunOptions"/> (<see cref="Apply"/>); a command
    /// (<see cref="IsCommand"/>) replaces the normal run with its own <see cref="Run"/>, after every option
    /// was applied. Only one command may be given.
    /// </summary>
    public abstract class Command
    {
        /// <summary>The option as typed, e.g. "--board-dump".</summary>
        public abstract string Name { get; }
        /// <summary>Name of the value shown in the help ("N", "PATH"); null when the option takes none.</summary>
        public virtual string ValueName => null;
        public abstract string Help { get; }
        public virtual bool IsCommand => false;

        /// <summary>Checks and stores the option's value; throw <see cref="UsageException"/> on a bad value.</summary>
        public virtual void Apply(RunOptions options, string value)
        {
            if (ValueName != null) options.values[Name] = value;
        }

        /// <summary>For commands: does the work and returns the exit code.</summary>
        public virtual int Run(RunOptions options) => 0;
    }

    /// <summary>A mistake on the command line: printed with the usage, exit code 2.</summary>
    public sealed class UsageException : Exception
    {
        public UsageException(string message) : base(message) { }
    }
}
