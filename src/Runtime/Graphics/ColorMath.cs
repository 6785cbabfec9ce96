/*
 * Converts a colour to a vector, channel by channel, without premultiplying.
 */
using System.Numerics;

namespace Pelmaviston.Runtime
{
    internal static class ColorMath
    {
        public static Vector4 ToVector(Color c) => new(c.r, c.g, c.b, c.a);
    }
}
