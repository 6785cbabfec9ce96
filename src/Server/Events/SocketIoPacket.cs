namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// One socket.io packet as carried inside an Engine.IO message: a type digit, an optional namespace,
    /// an optional acknowledgement id and a JSON payload. Only what a websocket-only server needs.
    /// </summary>
    public readonly struct SocketIoPacket
    {
        public const char Connect = '0';
        public const char Disconnect = '1';
        public const char Event = '2';
        public const char Ack = '3';
        public const char ConnectError = '4';
        public const char BinaryEvent = '5';
        public const char BinaryAck = '6';

        // Ack ids are JavaScript numbers on the other side; more than 15 digits could pass 2^53.
        const int MaxAckDigits = 15;

        public readonly char Type;
        public readonly string Namespace;
        public readonly long AckId;
        public readonly string Payload;

        public SocketIoPacket(char type, string ns, long ackId, string payload)
        {
            Type = type;
            Namespace = ns;
            AckId = ackId;
            Payload = payload;
        }

        public bool HasAck => AckId >= 0;

        /// <summary>Parses the text after the Engine.IO message digit; false for anything malformed.</summary>
        public static bool TryParse(string text, int start, out SocketIoPacket packet)
        {
            packet = default;
            if (start >= text.Length) return false;
            var type = text[start];
            if (type < Connect || type > BinaryAck) return false;
            var i = start + 1;
            if (type == BinaryEvent || type == BinaryAck)
            {
                // The attachment count is followed by '-'; the packet itself is refused later.
                var dash = text.IndexOf('-', i);
                if (dash < 0) return false;
                i = dash + 1;
            }
            var ns = "/";
            if (i < text.Length && text[i] == '/')
            {
                var comma = text.IndexOf(',', i);
                if (comma < 0)
                {
                    ns = text.Substring(i);
                    i = text.Length;
                }
                else
                {
                    ns = text.Substring(i, comma - i);
                    i = comma + 1;
                }
            }
            long ack = -1;
            var digits = 0;
            while (i < text.Length && text[i] >= '0' && text[i] <= '9')
            {
                if (++digits > MaxAckDigits) return false;
                ack = (ack < 0 ? 0 : ack * 10) + (text[i] - '0');
                i++;
            }
            packet = new SocketIoPacket(type, ns, ack, i < text.Length ? text.Substring(i) : "");
            return true;
        }
    }
}
