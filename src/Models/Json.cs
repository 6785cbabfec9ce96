using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Unicode;

namespace Models
{
    /// <summary>
    /// The one JSON configuration of the system. Client and server both serialise through it, so the
    /// text they produce for a record is byte-identical — the match seed and message hashes depend on that.
    /// Compact, members in declaration order under their declared names, enums as integers,
    /// nulls written out, non-ASCII written as-is, public fields included.
    /// </summary>
    public static class Json
    {
        public static readonly JsonSerializerOptions Options = Create();

        static JsonSerializerOptions Create()
        {
            var o = new JsonSerializerOptions
            {
                WriteIndented = false,
                IncludeFields = true,
                PropertyNamingPolicy = null,
                DictionaryKeyPolicy = null,
                PropertyNameCaseInsensitive = false,
                DefaultIgnoreCondition = JsonIgnoreCondition.Never,
                NumberHandling = JsonNumberHandling.Strict,
                Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
                UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
                ReadCommentHandling = JsonCommentHandling.Disallow,
                AllowTrailingCommas = false,
            };
            o.MakeReadOnly(populateMissingResolver: true);
            return o;
        }

        public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

        public static byte[] SerializeToUtf8<T>(T value) => JsonSerializer.SerializeToUtf8Bytes(value, Options);

        public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

        public static T? Deserialize<T>(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize<T>(utf8, Options);

        public static object? Deserialize(string text, Type type) => JsonSerializer.Deserialize(text, type, Options);
    }
}
