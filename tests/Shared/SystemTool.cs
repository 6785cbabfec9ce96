/// <summary>
/// System programs some tests drive. On a developer's machine a missing one skips the test with the line that
/// installs it; under CI (PELMAVISTON_CI=1), which installs them all, a missing one is a failure.
/// </summary>
public static class SystemTool
{
    static bool UnderCi => Environment.GetEnvironmentVariable("PELMAVISTON_CI") == "1";

    public static string Find(string exe) => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
        .Where(d => d.Length > 0).Select(d => Path.Combine(d, exe)).FirstOrDefault(File.Exists);

    /// <summary>The program's path; skips (or fails under CI) naming the Debian package when it is missing.</summary>
    public static string Require(string exe, string package)
    {
        var path = Find(exe);
        if (path == null) SkipOrFail($"{exe} is not installed (apt-get install {package})");
        return path;
    }

    /// <summary>Nothing when there is no problem; otherwise a skip, or a failure under CI.</summary>
    public static void SkipOrFail(string problem)
    {
        if (problem == null) return;
        if (UnderCi) Assert.Fail(problem);
        Skip.If(true, problem);
    }
}
