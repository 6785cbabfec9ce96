/*
 * Times RTL.GetText on two constant strings, with the plain Persian call as the baseline the other
 * two are compared to.
 */
using BenchmarkDotNet.Attributes;
using Pelmaviston.Runtime;

namespace Pelmaviston.Bench
{
    /// <summary>Display conversion of typical interface sentences (40 characters each).</summary>
    [MemoryDiagnoser]
    public class RtlBench
    {
        const string Persian = "سلام، به بازی خوش آمدید! امروز ۲ جایزه د";
        const string Mixed = "نسخهٔ Pelmaviston 1.2.3 آماده است (جدید)";

        [Benchmark(Baseline = true)]
        public string PersianSentence() => RTL.GetText(Persian);

        /// <summary>
        /// Latin letters and digits interrupt the right-to-left text here.
        /// </summary>
        [Benchmark]
        public string MixedWithDigitConversion() => RTL.GetText(Mixed, true);

        [Benchmark]
        public string PersianWrappedAt12() => RTL.GetText(Persian, false, false, 12, false);
    }
}
