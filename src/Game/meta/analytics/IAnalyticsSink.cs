namespace Controllers
{
    /// <summary>
    /// Where one analytics service's records go. <see cref="Write"/> is called on the main thread and must
    /// return at once: a sink that cannot keep up drops records rather than hold up a frame.
    /// </summary>
    public interface IAnalyticsSink : IDisposable
    {
        void Write(AnalyticsRecord record);

        /// <summary>Waits (off the frame: at exit or in a test) until what was written so far is out.</summary>
        void Flush();
    }
}
