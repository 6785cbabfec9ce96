namespace Views
{
    /// <summary>Where a board indicator writes its text (a label of the match screen).</summary>
    public interface ITextTarget
    {
        string text { get; set; }
    }
}
