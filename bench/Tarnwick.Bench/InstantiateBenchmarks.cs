using BenchmarkDotNet.Attributes;
using Tarnwick.Engine;
using Tarnwick.Engine.Content;
using Tarnwick.Game;

namespace Tarnwick.Bench;

/// <summary>
/// Copying templates of the real content: the player rig (as every mission load does), an enemy (with its
/// ragdoll) and the ammunition pickup (a small one), put under a switched-off holder so nothing wakes, then removed again.
/// </summary>
[MemoryDiagnoser]
public class InstantiateBenchmarks
{
    private HeadlessHost _host = null!;
    private Transform _holder = null!;
    private GameObject _player = null!;
    private GameObject _enemy = null!;
    private GameObject _pickup = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new MemoryPreferenceStore());
        GameBootstrap.Configure(_host.Context, _host.Context.Prefs);
        var library = _host.Context.GetService<ContentLibrary>()!;
        _player = library.GetPrefab("Player");
        _enemy = library.GetPrefab("Enemy");
        _pickup = library.GetPrefab("AmmoPickup");
        var scene = new Scene("Holder");
        var holder = new GameObject("Holder");
        holder.SetActive(false);
        scene.Add(holder);
        _host.Load(scene);
        _holder = holder.Transform;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void InstantiatePlayerRig() => ObjectService.DestroyImmediate(_host.Context.Objects.Instantiate(_player, _holder));

    [Benchmark]
    public void InstantiateEnemy() => ObjectService.DestroyImmediate(_host.Context.Objects.Instantiate(_enemy, _holder));

    [Benchmark]
    public void InstantiatePickup() => ObjectService.DestroyImmediate(_host.Context.Objects.Instantiate(_pickup, _holder));
}
