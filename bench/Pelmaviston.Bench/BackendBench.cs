using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Controllers;
using Pelmaviston.Runtime;
using Pelmaviston.Server.Art;
using Utils;

namespace Pelmaviston.Bench
{
    /// <summary>
    /// The client's backend layer: signing one request, mapping an asset URL to its cache file, and turning a
    /// rendered character bundle into a layered, animated template.
    /// <c>dotnet run -c Release --project bench/Pelmaviston.Bench -- --filter '*BackendBench*'</c>
    /// </summary>
    [MemoryDiagnoser]
    public class BackendBench
    {
        const string Body = "{\"userShopId\":12,\"sku\":\"offer_starter_pack\",\"token\":\"9f1c2d3e-0000-4000-8000-000000000001\"}";
        string _salt;
        string _root;
        byte[] _bundle;

        [GlobalSetup]
        public void Setup()
        {
            _salt = Convert.ToBase64String(RandomNumberGenerator.GetBytes(8)).Substring(0, 11);
            _root = Path.Combine(Path.GetTempPath(), "pelmaviston-bench-cache");
            _bundle = CharacterBundle.Build("boy");
            Engine.ResetForTests();
            Engine.Init(new HeadlessPlatform());
        }

        [Benchmark]
        public string SignRequest() => RequestManager.Sign("3f9a2c1e-device", Body, _salt);

        [Benchmark]
        public string MapCachePath() => AssetCachePath.Map(_root, "https://assets.example.org/bundles/characters/boy.bundle");

        [Benchmark]
        public int LoadCharacterBundle()
        {
            var bundle = AssetBundle.LoadFromMemory(_bundle);
            var template = bundle.LoadAsset("boy");
            int layers = template.transform.childCount;
            bundle.Unload(true);
            return layers;
        }
    }
}
