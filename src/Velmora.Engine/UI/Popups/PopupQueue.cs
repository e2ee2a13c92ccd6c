using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;

namespace Velmora.Engine.UI;

/// <summary>
/// Popups by template name, one on screen at a time: a popup asked for while another is shown waits in line and
/// appears when the one before it closes. Popups draw on their own canvas above every other.
/// </summary>
public sealed class PopupQueue
{
    public const int CanvasSortOrder = 1000;

    private readonly EngineHost host;
    private readonly Dictionary<string, Template> templates = [];
    private readonly Queue<Popup> waiting = new();
    private GameObject? root;

    internal PopupQueue(EngineHost host)
    {
        this.host = host;
    }

    public Popup? Current { get; private set; }

    public int WaitingCount => waiting.Count;

    public void Register(string templateName, Template template)
    {
        ArgumentException.ThrowIfNullOrEmpty(templateName);
        templates[templateName] = template ?? throw new ArgumentNullException(nameof(template));
    }

    public bool IsRegistered(string templateName) => templates.ContainsKey(templateName);

    /// <summary>
    /// Makes a popup from the named template and puts it in line. It is returned at once (hidden while it waits),
    /// so its texts and buttons can be set before it appears.
    /// </summary>
    public Popup Show(string templateName, bool instant = false)
    {
        if (!templates.TryGetValue(templateName, out Template? template))
        {
            throw new KeyNotFoundException($"No popup template is registered as \"{templateName}\".");
        }
        GameObject instance = host.Instantiate(template, Root().Transform, active: false);
        Popup popup = instance.GetComponent<Popup>()
            ?? throw new InvalidOperationException($"The popup template \"{templateName}\" has no Popup component.");
        popup.TemplateName = templateName;
        popup.WireButtons();
        popup.OnClosed += () => Closed(popup);
        popup.Instant = instant || popup.fadeSeconds <= 0;
        if (Current is null)
        {
            Present(popup);
        }
        else
        {
            waiting.Enqueue(popup);
        }
        return popup;
    }

    private void Present(Popup popup)
    {
        Current = popup;
        popup.IsShown = true;
        popup.GameObject.SetActive(true);
        if (!popup.Instant && popup.group is { } group)
        {
            group.alpha = 0;
            Tween.Alpha(group, 1, popup.fadeSeconds, Ease.OutQuad, TimeKind.Real);
        }
        host.UI.NotifyPopupShown(popup);
    }

    private void Closed(Popup popup)
    {
        if (!ReferenceEquals(popup, Current))
        {
            return;
        }
        Current = null;
        while (waiting.TryDequeue(out Popup? next))
        {
            if (!next.IsClosed)
            {
                Present(next);
                return;
            }
        }
    }

    private GameObject Root()
    {
        if (root is null || root.IsDestroyed)
        {
            root = new GameObject("[Popups]", host);
            root.AddComponent<RectTransform>().Stretch();
            root.AddComponent<Canvas>().sortOrder = CanvasSortOrder;
            host.Scenes.DontDestroyOnLoad(root);
        }
        return root;
    }
}
