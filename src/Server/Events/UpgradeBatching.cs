using Microsoft.AspNetCore.Http.Features;

namespace Pelmaviston.Server.Events
{
    /// <summary>
    /// Stands in for the server's upgrade feature so that the WebSocket accepted on top of it writes into a
    /// <see cref="BatchingStream"/>; the connection then decides when the batch leaves.
    /// </summary>
    sealed class UpgradeBatching : IHttpUpgradeFeature
    {
        readonly IHttpUpgradeFeature _inner;

        public UpgradeBatching(IHttpUpgradeFeature inner)
        {
            _inner = inner;
        }

        /// <summary>The stream of the upgraded connection, once upgraded.</summary>
        public BatchingStream Stream { get; private set; }

        public bool IsUpgradableRequest => _inner.IsUpgradableRequest;

        public async Task<Stream> UpgradeAsync()
        {
            Stream = new BatchingStream(await _inner.UpgradeAsync().ConfigureAwait(false));
            return Stream;
        }
    }
}
