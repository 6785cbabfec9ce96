namespace Pelmaviston.Server.Security
{
    /// <summary>
    /// Proves who signed a REST request or a socket's connect. A device that holds a key must sign with it: the
    /// shared salt, which every copy of the game carries, then proves nothing. Only a device without a key (a
    /// guest not registered yet, or an account from before keys) may sign with the salt.
    /// </summary>
    public sealed class CallerCheck
    {
        readonly RequestSignature _signature;
        readonly Func<string, ValueTask<string>> _findKey;

        /// <param name="findKey">the key of a device id, or null when it has none</param>
        public CallerCheck(RequestSignature signature, Func<string, ValueTask<string>> findKey)
        {
            _signature = signature;
            _findKey = findKey;
        }

        /// <summary>The caller proven by <paramref name="header"/> over the exact body bytes, or null.</summary>
        public async ValueTask<SignedCaller> VerifyAsync(string header, byte[] body)
        {
            if (!RequestSignature.TryParse(header, out var user, out var digest)) return null;
            // The computer opponent's id names no device: an account under it would be paid for every match it wins.
            if (user == RobotSearch.DeviceId) return null;
            var key = await _findKey(user).ConfigureAwait(false);
            if (key != null)
                return RequestSignature.Matches(user, body, key, digest) ? new SignedCaller(user, false) : null;
            return RequestSignature.Matches(user, body, _signature.Salt, digest) ? new SignedCaller(user, true) : null;
        }
    }
}
