using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// How a marker shows its outcome: its post turns the hit or miss colour, its icon goes and a burst plays. Each
/// time the marker is taken out (new or from the pool) it shows as it was made.
/// </summary>
public sealed class MarkerPaint : Behaviour
{
    public LineRenderer? post;
    public GameObject? icon;
    public ParticleEmitter? hitEffect;
    public ParticleEmitter? missEffect;
    public Color hitColor = Color.Green;
    public Color missColor = Color.Red;

    private Color postColor;

    protected override void Awake() => postColor = post?.color ?? Color.White;

    // A marker back from the pool shows as new: its post's own colour, its icon, no burst left over.
    protected override void OnEnable()
    {
        post?.color = postColor;
        icon?.SetActive(true);
        hitEffect?.Stop();
        hitEffect?.Clear();
        missEffect?.Stop();
        missEffect?.Clear();
    }

    // The bursts' particles are made with the marker, not when it is hit or missed.
    protected override void Start()
    {
        hitEffect?.Emit(0);
        missEffect?.Emit(0);
    }

    public void Hit() => Show(hitColor, hitEffect);

    public void Miss() => Show(missColor, missEffect);

    private void Show(Color color, ParticleEmitter? effect)
    {
        post?.color = color;
        icon?.SetActive(false);
        effect?.Play();
    }
}
