/*
 * Flashes a gate's meshes when a collider enters its trigger, then puts their colours back. Awake
 * gathers the child renderers and their resting colours, OnTriggerEnter starts the flash and its
 * countdown, and Update runs the countdown and ends the flash.
 */
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// A gate with a trigger across its opening: whatever passes through makes its meshes flash
/// <see cref="flashColor"/>, shows its outline and chimes, for <see cref="flashSeconds"/>.
/// </summary>
public sealed class DemoGate : Behaviour
{
    public Color flashColor = Color.White;
    public float flashSeconds = 0.6f;

    /// <summary>
    /// Index-matched with restColors: both are filled once in Awake, so changing one alone would
    /// restore wrong colours.
    /// </summary>
    private readonly List<MeshRenderer> renderers = [];
    private Color[] restColors = [];
    private Outline? outline;
    private AudioSource? voice;
    private AudioClip chime = null!;
    private float flashLeft;

    public int FlashCount { get; private set; }

    public bool IsFlashing => flashLeft > 0;

    protected override void Awake()
    {
        GameObject.CollectInChildren(renderers);
        restColors = new Color[renderers.Count];
        for (int i = 0; i < renderers.Count; i++)
        {
            restColors[i] = renderers[i].color;
        }
        outline = GetComponent<Outline>();
        voice = GetComponent<AudioSource>();
        chime = DemoSounds.Chime();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        FlashCount++;
        // Entering again mid-flash restarts the full time; the resting colours come from Awake, so
        // the flash colour is never saved as one.
        flashLeft = flashSeconds;
        foreach (MeshRenderer renderer in renderers)
        {
            renderer.color = flashColor;
        }
        outline?.shown = true;
        voice?.PlayOneShot(chime);
    }

    protected override void Update()
    {
        if (flashLeft <= 0)
        {
            return;
        }
        flashLeft -= Host.Time.DeltaTime;
        // Reached only on the frame that crosses zero: 0.6 s at 0.25 s a frame leaves 0.35, 0.1,
        // then -0.15, which restores.
        if (flashLeft <= 0)
        {
            for (int i = 0; i < renderers.Count; i++)
            {
                renderers[i].color = restColors[i];
            }
            outline?.shown = false;
        }
    }
}
