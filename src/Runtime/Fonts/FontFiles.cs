namespace Pelmaviston.Runtime;

/// <summary>
/// Paths of the bundled Vazirmatn fonts (SIL Open Font License, see Fonts/OFL.txt), copied beside the program.
/// Load them with <see cref="RTL.FontCodepoints"/> so the presentation forms are in the atlas.
/// </summary>
public static class FontFiles
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Fonts");
    public static string Regular => Path.Combine(Folder, "Vazirmatn-Regular.ttf");
    public static string Bold => Path.Combine(Folder, "Vazirmatn-Bold.ttf");
    /// <summary>The heaviest weight, for titles.</summary>
    public static string Black => Path.Combine(Folder, "Vazirmatn-Black.ttf");
}
