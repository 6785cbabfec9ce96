using System.Text;
using BenchmarkDotNet.Attributes;
using Pelmaviston.Server.Security;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The server's check of one request signature: under the shared salt alone, and under a device's own key
    /// found in the opened-key cache (what every request of a registered device costs), and the sealing of a key.
    /// <c>dotnet run -c Release --project bench/Pelmaviston.Bench -- --filter '*SignatureBench*'</c>
    /// </summary>
    [MemoryDiagnoser]
    public class SignatureBench
    {
        const string Device = "3f9a2c1e5b7d4e6f8a9b0c1d2e3f4a5b";
        static readonly byte[] Body = Encoding.UTF8.GetBytes("{\"userShopId\":12,\"sku\":\"offer_starter_pack\",\"token\":\"9f1c2d3e-0000-4000-8000-000000000001\"}");
        const string Salt = "bench-salt!";

        RequestSignature _salt;
        CallerCheck _keyed;
        string _saltHeader;
        string _keyHeader;
        DeviceKeySeal _seal;
        string _key;

        [GlobalSetup]
        public void Setup()
        {
            _salt = new RequestSignature(Salt);
            _key = DeviceKeySeal.NewSecret();
            _keyed = new CallerCheck(_salt, d => ValueTask.FromResult(d == Device ? _key : null));
            _saltHeader = _salt.Sign(Device, Encoding.UTF8.GetString(Body));
            _keyHeader = RequestSignature.Sign(Device, Encoding.UTF8.GetString(Body), _key);
            _seal = new DeviceKeySeal("bench key-encryption secret");
        }

        [Benchmark(Baseline = true)]
        public bool SaltOnly() => RequestSignature.TryParse(_saltHeader, out var user, out var digest) && RequestSignature.Matches(user, Body, Salt, digest);

        [Benchmark]
        public bool DeviceKey() => _keyed.VerifyAsync(_keyHeader, Body).Result != null;

        [Benchmark]
        public string SealAndOpen() => _seal.Open(Device, _seal.Seal(Device, _key));
    }
}
