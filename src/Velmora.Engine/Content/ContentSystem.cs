using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Content;

/// <summary>
/// Templates by content address. An instantiation resolves on a later frame, as loading from a content package
/// would, and is given back through <see cref="Release"/>. An address nobody registered, or a parent that is gone
/// by then, resolves to null; a cancelled token resolves as cancelled and builds nothing. A template can also be
/// loaded and kept loaded (<see cref="LoadAsync"/>), one reference per load, until each load is released.
/// </summary>
public sealed class ContentSystem
{
    private readonly EngineHost host;
    private readonly Logger logger;
    private readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, string> instances = [];
    private readonly List<InstantiateRequest> requests = [];
    private readonly Dictionary<string, int> loadedReferences = new(StringComparer.Ordinal);
    private readonly List<LoadRequest> loads = [];

    internal ContentSystem(EngineHost host, Logger logger)
    {
        this.host = host;
        this.logger = logger;
    }

    /// <summary>Instances made from an address and not released yet.</summary>
    public int InstanceCount => instances.Count;

    public void Register(string address, Template template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        ArgumentNullException.ThrowIfNull(template);
        if (!templates.TryAdd(address, template))
        {
            throw new ArgumentException($"The content address '{address}' is already registered.", nameof(address));
        }
    }

    public bool Contains(string address) => templates.ContainsKey(address);

    /// <summary>True while at least one load of the address has not been released.</summary>
    public bool IsLoaded(string address) => loadedReferences.ContainsKey(address);

    /// <summary>
    /// Loads the template at an address on a later frame and keeps it loaded, counting one reference; an address
    /// nobody registered resolves to null (logged) and counts nothing.
    /// </summary>
    public Task<Template?> LoadAsync(string address, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled<Template?>(cancellationToken);
        }
        var request = new LoadRequest(address, cancellationToken, host.Time.FrameCount);
        loads.Add(request);
        return request.Completion.Task;
    }

    /// <summary>Gives back one load of an address; false, with a warning, when it holds none.</summary>
    public bool ReleaseAsset(string address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!loadedReferences.TryGetValue(address, out int references))
        {
            logger.Warning($"The content address '{address}' is not loaded; nothing to release.");
            return false;
        }
        if (references == 1)
        {
            loadedReferences.Remove(address);
        }
        else
        {
            loadedReferences[address] = references - 1;
        }
        return true;
    }

    public Task<GameObject?> InstantiateAsync(string address, Transform? parent = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled<GameObject?>(cancellationToken);
        }
        var request = new InstantiateRequest(address, parent, cancellationToken, host.Time.FrameCount);
        requests.Add(request);
        return request.Completion.Task;
    }

    /// <summary>Destroys an instance made from an address; false, with a warning, for any other object.</summary>
    public bool Release(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!instances.Remove(instance))
        {
            logger.Warning($"'{instance.Name}' was not instantiated from a content address; nothing to release.");
            return false;
        }
        GameObject.Destroy(instance);
        return true;
    }

    /// <summary>Resolves the requests made before this frame, in request order.</summary>
    internal void Advance()
    {
        AdvanceLoads();
        if (requests.Count == 0)
        {
            return;
        }
        long frame = host.Time.FrameCount;
        int count = requests.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            InstantiateRequest request = requests[i];
            if (request.Frame >= frame)
            {
                requests[kept++] = request;
                continue;
            }
            Resolve(request);
        }
        // Requests made while resolving (by a template's builder) wait for the next frame.
        for (int i = count; i < requests.Count; i++)
        {
            requests[kept++] = requests[i];
        }
        requests.RemoveRange(kept, requests.Count - kept);
    }

    private void AdvanceLoads()
    {
        if (loads.Count == 0)
        {
            return;
        }
        long frame = host.Time.FrameCount;
        int kept = 0;
        for (int i = 0; i < loads.Count; i++)
        {
            LoadRequest load = loads[i];
            if (load.Frame >= frame)
            {
                loads[kept++] = load;
                continue;
            }
            if (load.CancellationToken.IsCancellationRequested)
            {
                load.Completion.TrySetCanceled(load.CancellationToken);
            }
            else if (templates.TryGetValue(load.Address, out Template? template))
            {
                loadedReferences[load.Address] = loadedReferences.GetValueOrDefault(load.Address) + 1;
                load.Completion.TrySetResult(template);
            }
            else
            {
                logger.Error($"No content is registered at the address '{load.Address}'.");
                load.Completion.TrySetResult(null);
            }
        }
        loads.RemoveRange(kept, loads.Count - kept);
    }

    private void Resolve(InstantiateRequest request)
    {
        if (request.CancellationToken.IsCancellationRequested)
        {
            request.Completion.TrySetCanceled(request.CancellationToken);
            return;
        }
        if (!templates.TryGetValue(request.Address, out Template? template))
        {
            logger.Error($"No content is registered at the address '{request.Address}'.");
            request.Completion.TrySetResult(null);
            return;
        }
        if (request.Parent is not null && request.Parent.GameObject.IsDestroyed)
        {
            request.Completion.TrySetResult(null);
            return;
        }
        GameObject instance;
        try
        {
            instance = host.Instantiate(template, request.Parent);
        }
        catch (TemplateBuildException)
        {
            // The host has logged the failure and left nothing behind.
            request.Completion.TrySetResult(null);
            return;
        }
        instances.Add(instance, request.Address);
        request.Completion.TrySetResult(instance);
    }

    private sealed class InstantiateRequest(string address, Transform? parent, CancellationToken cancellationToken, long frame)
    {
        public string Address { get; } = address;

        public Transform? Parent { get; } = parent;

        public CancellationToken CancellationToken { get; } = cancellationToken;

        public long Frame { get; } = frame;

        public TaskCompletionSource<GameObject?> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }

    private sealed class LoadRequest(string address, CancellationToken cancellationToken, long frame)
    {
        public string Address { get; } = address;

        public CancellationToken CancellationToken { get; } = cancellationToken;

        public long Frame { get; } = frame;

        public TaskCompletionSource<Template?> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
