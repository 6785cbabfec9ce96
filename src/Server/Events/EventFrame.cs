using System.Text;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// A socket.io event as the bytes of one Engine.IO message: "42[" + name + "," + argument + "]". Encoded once
    /// and handed to every socket it goes to.
    /// </summary>
    public static class EventFrame
    {
        public static byte[] Encode(string eventName, string jsonArgument)
        {
            var length = 7 + Encoding.UTF8.GetByteCount(eventName) + Encoding.UTF8.GetByteCount(jsonArgument);
            var bytes = new byte[length];
            var span = bytes.AsSpan();
            "42[\""u8.CopyTo(span);
            var at = 4 + Encoding.UTF8.GetBytes(eventName, span.Slice(4));
            span[at++] = (byte)'"';
            span[at++] = (byte)',';
            at += Encoding.UTF8.GetBytes(jsonArgument, span.Slice(at));
            span[at] = (byte)']';
            return bytes;
        }
    }
}
