using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
    private readonly Dictionary<GameObject, ContentOperation<Template>> instances = [];
    private readonly List<InstantiateRequest> requests = [];

    /// <summary>Instances made from an address and not released yet.</summary>
    public int InstanceCount => instances.Count;

    /// <summary>Registers a template built in code at a content address, in the locator <see cref="CodeLocatorId"/>.</summary>
    public void Register(string address, Template template)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        ArgumentNullException.ThrowIfNull(template);
        if (codeLocator.Locate(address, null, out _))
        {
            throw new ArgumentException($"The content address '{address}' is already registered.", nameof(address));
        }
        codeLocator.Add(address, new ResourceLocation(address, address, ContentProviders.Code, typeof(Template), null, template));
    }

    /// <summary>Whether a registered locator has a template at the address.</summary>
    public bool Contains(string address) => LocateFirst(address, typeof(Template)) is not null;

    /// <summary>
    /// Instantiates the template at a content address on a later frame than this one, once it is loaded. An
    /// address no locator knows, a template that fails to load, or a parent that is gone by then gives null; a
    /// cancelled token resolves as cancelled and builds nothing.
    /// </summary>
    public Task<GameObject?> InstantiateAsync(string address, Transform? parent = null, CancellationToken cancellationToken = default) =>
        Request(address, parent, pooled: false, cancellationToken);

    /// <summary>
    /// As <see cref="InstantiateAsync"/>, on the same frames, but the instance comes from the object pool (one
    /// parked there is taken before one is built), and <see cref="Release"/> gives it back to the pool.
    /// </summary>
    public Task<GameObject?> SpawnAsync(string address, Transform? parent = null, CancellationToken cancellationToken = default) =>
        Request(address, parent, pooled: true, cancellationToken);

    /// <summary>
    /// Releases the template of an instance made from an address, and destroys the instance, or returns it to the
    /// object pool when it came from there; false, with a warning, for any other object.
    /// </summary>
    public bool Release(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (!instances.Remove(instance, out ContentOperation<Template>? loading))
        {
            logger.Warning($"'{instance.Name}' was not instantiated from a content address; nothing to release.");
            return false;
        }
        if (host.Pool.IsPooled(instance))
        {
            host.Pool.Despawn(instance);
        }
        else
        {
            GameObject.Destroy(instance);
        }
        loading.Release();
        return true;
    }

    private Task<GameObject?> Request(string address, Transform? parent, bool pooled, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (cancellationToken.IsCancellationRequested)
        {
            return Task.FromCanceled<GameObject?>(cancellationToken);
        }
        var request = new InstantiateRequest(address, parent, pooled, cancellationToken, host.Time.FrameCount);
        requests.Add(request);
        return request.Completion.Task;
    }

    /// <summary>Starts the requests made before this frame and resolves those whose template has loaded, in request order.</summary>
    private void AdvanceInstances()
    {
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
            if (request.Frame >= frame || !TryResolve(request))
            {
                requests[kept++] = request;
            }
        }
        // Requests made while resolving (by a template's builder) wait for a later frame.
        for (int i = count; i < requests.Count; i++)
        {
            requests[kept++] = requests[i];
        }
        requests.RemoveRange(kept, requests.Count - kept);
    }

    private bool TryResolve(InstantiateRequest request)
    {
        if (request.Loading is null)
        {
            if (request.CancellationToken.IsCancellationRequested)
            {
                request.Completion.TrySetCanceled(request.CancellationToken);
                return true;
            }
            if (LocateFirst(request.Address, typeof(Template)) is not { } location)
            {
                logger.Error($"No content is registered at the address '{request.Address}'.");
                request.Completion.TrySetResult(null);
                return true;
            }
            request.Loading = LoadAssetAsync<Template>(location);
        }
        ContentOperation<Template> loading = request.Loading;
        if (!loading.IsDone)
        {
            return false;
        }
        if (request.CancellationToken.IsCancellationRequested)
        {
            loading.Release();
            request.Completion.TrySetCanceled(request.CancellationToken);
            return true;
        }
        if (loading.Result is not { } template || request.Parent is { GameObject.IsDestroyed: true })
        {
            loading.Release();
            request.Completion.TrySetResult(null);
            return true;
        }
        GameObject instance;
        try
        {
            instance = request.Pooled ? host.Pool.Spawn(template, request.Parent) : host.Instantiate(template, request.Parent);
        }
        catch (TemplateBuildException)
        {
            // The host has logged the failure and left nothing behind.
            loading.Release();
            request.Completion.TrySetResult(null);
            return true;
        }
        instances.Add(instance, loading);
        request.Completion.TrySetResult(instance);
        return true;
    }

    private sealed class InstantiateRequest(string address, Transform? parent, bool pooled, CancellationToken cancellationToken, long frame)
    {
        public string Address { get; } = address;

        public Transform? Parent { get; } = parent;

        public bool Pooled { get; } = pooled;

        public CancellationToken CancellationToken { get; } = cancellationToken;

        public long Frame { get; } = frame;

        public ContentOperation<Template>? Loading { get; set; }

        public TaskCompletionSource<GameObject?> Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
