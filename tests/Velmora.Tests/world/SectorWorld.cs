using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.ResourceProvider;
using Velmora.SectorShuffler;
using Velmora.Services;

namespace Velmora.Tests.World;

/// <summary>
/// A sector shuffler on scripted content, seen by a camera at the start looking down the track. Content loads
/// finish before each step unless their address is held back or set to fail.
/// </summary>
internal sealed class SectorWorld : IDisposable
{
    public const float SectorLength = 20f;
    public const string Filler = "Sectors/Filler";

    private readonly HashSet<int> done = [];

    public SectorWorld(int seed = 1, params SectorTheme[] themes)
    {
        ProcessStatics.Reset();
        Host = HeadlessHost.Create(seed);
        Provider = new CatalogResourceProvider(Content);
        ServiceContainer.Shared.content = Content;
        ServiceContainer.Shared.resourceProvider = Provider;
        Register(Filler);
        foreach (SectorTheme theme in themes)
        {
            foreach (string address in theme.beginSectorAddresses!.Concat(theme.middleSectorAddresses!).Concat(theme.endSectorAddresses ?? []))
            {
                Register(address);
            }
        }
        var eye = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        eye.Transform.Position = new Vector3(0, 2, -5);
        Camera = eye.AddComponent<Camera>();
        Camera.farClip = 50f;
        var world = new GameObject("World");
        world.SetActive(false);
        Shuffler = world.AddComponent<SectorShuffler.SectorShuffler>();
        Shuffler.themes.AddRange(themes);
        Shuffler.intermediateSectors.Add(new AssetReference { address = Filler });
        Shuffler.initial = Templates[Filler];
        OnMainThread(() => world.SetActive(true));
    }

    public HeadlessHost Host { get; }

    public ScriptedContent Content { get; } = new();

    public CatalogResourceProvider Provider { get; }

    public Camera Camera { get; }

    public SectorShuffler.SectorShuffler Shuffler { get; }

    public Dictionary<string, Template> Templates { get; } = [];

    public HashSet<string> Held { get; } = [];

    public HashSet<string> Failing { get; } = [];

    /// <summary>The template names of the chain, oldest first.</summary>
    public IEnumerable<string> Chain => Shuffler.sectors.Select(s => s.GameObject.Name);

    public static SectorTheme Theme(string name, int closing = 1) => new()
    {
        name = name,
        beginSectorAddresses = [$"{name}/Open"],
        middleSectorAddresses = [$"{name}/Middle"],
        endSectorAddresses = [.. Enumerable.Range(0, closing).Select(_ => $"{name}/Close")],
    };

    /// <summary>A sector whose origin sits <paramref name="originOffset"/> before its begin anchor.</summary>
    public static Template SectorTemplate(string name, float originOffset = 0f) => new(name, root =>
    {
        Sector sector = root.AddComponent<Sector>();
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Enabled = false;
        box.center = new Vector3(0, 0, originOffset + (SectorLength / 2));
        box.size = new Vector3(8, 1, SectorLength);
        sector.beginAnchor = Anchor(root, "Begin", originOffset);
        sector.endAnchor = Anchor(root, "End", originOffset + SectorLength);
    });

    /// <summary>Finishes the content loads asked for so far, but those held back; failing addresses fail.</summary>
    public void FinishLoads()
    {
        for (int i = 0; i < Content.AssetLoads.Count; i++)
        {
            (string address, Action<object?> finish) = Content.AssetLoads[i];
            if (!Held.Contains(address) && done.Add(i))
            {
                finish(Failing.Contains(address) ? null : Templates[address]);
            }
        }
    }

    public void Release(string address)
    {
        Held.Remove(address);
        FinishLoads();
    }

    /// <summary>Fixed steps, each after the loads asked for so far have finished.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++)
        {
            FinishLoads();
            Host.StepFixed();
        }
    }

    /// <summary>Fixed steps with the camera moving down the track, so the chain grows ahead of it and drops behind.</summary>
    public void Run(int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Camera.Transform.Position += new Vector3(0, 0, 0.4f);
            Step();
        }
    }

    /// <summary>Runs <paramref name="call"/> as a frame would, so the loads it starts resume in the host's frames.</summary>
    public void OnMainThread(Action call) => MainThread.Call(Host, () =>
    {
        call();
        return 0;
    });

    public void Dispose()
    {
        Host.Dispose();
        ProcessStatics.Reset();
    }

    private void Register(string address)
    {
        if (!Templates.ContainsKey(address))
        {
            Templates[address] = SectorTemplate(address, originOffset: address.Length % 3);
        }
    }

    private static Transform Anchor(GameObject root, string name, float z)
    {
        var anchor = new GameObject(name);
        anchor.Transform.SetParent(root.Transform, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(0, 0, z);
        return anchor.Transform;
    }
}
