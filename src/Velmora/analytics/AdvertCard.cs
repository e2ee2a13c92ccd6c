using System.Globalization;
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Services.Ads;

/// <summary>
/// A full-screen in-game advert: an animated card with a countdown that finishes by itself after
/// <see cref="durationSeconds"/> of real time, and a skip button that works once <see cref="skipAfterSeconds"/>
/// have passed. It reports exactly one result: Finished, Skipped, or Failed when it goes away any other way.
/// </summary>
public sealed class AdvertCard : Behaviour
{
    public const string SkipButtonName = "Skip Advert";

    public float durationSeconds = 15f;
    public float skipAfterSeconds = 5f;

    public Image? background;
    public RectTransform? gem;
    public RectTransform? progressFill;
    public Label? countdown;
    public Button? skip;
    public Label? skipLabel;

    public Color backgroundFrom = new(58, 32, 110);
    public Color backgroundTo = new(18, 96, 140);

    // Made once, so the running card builds no text.
    private string[] countdownTexts = [];
    private string[] skipTexts = [];
    private float progressWidth;
    private bool reported;

    /// <summary>Raised once, with how the advert ended.</summary>
    public event Action<ShowResult>? OnResult;

    /// <summary>Real seconds the card has been shown.</summary>
    public float Elapsed { get; private set; }

    public bool CanSkip => Elapsed >= skipAfterSeconds;

    /// <summary>Ends the advert as skipped, once skipping is allowed.</summary>
    public void Skip()
    {
        if (CanSkip)
        {
            Report(ShowResult.Skipped);
        }
    }

    protected override void Awake()
    {
        int seconds = (int)MathF.Ceiling(durationSeconds);
        countdownTexts = [.. Enumerable.Range(0, seconds + 1).Select(s => s == 0 ? "Reward unlocked" : string.Create(CultureInfo.InvariantCulture, $"Reward in {s} s"))];
        int skipSeconds = (int)MathF.Ceiling(skipAfterSeconds);
        skipTexts = [.. Enumerable.Range(0, skipSeconds + 1).Select(s => s == 0 ? "Skip" : string.Create(CultureInfo.InvariantCulture, $"Skip in {s}"))];
        progressWidth = progressFill?.sizeDelta.X ?? 0;
        if (skip is not null)
        {
            skip.OnClick += Skip;
        }
        Show();
    }

    protected override void Update()
    {
        Elapsed += Host.Time.UnscaledDeltaTime;
        if (Elapsed >= durationSeconds)
        {
            Report(ShowResult.Finished);
            return;
        }
        Show();
    }

    protected override void OnDestroy() => Report(ShowResult.Failed);

    private void Show()
    {
        float left = MathF.Max(0, durationSeconds - Elapsed);
        countdown?.text = countdownTexts[Math.Clamp((int)MathF.Ceiling(left), 0, countdownTexts.Length - 1)];
        skip?.interactable = CanSkip;
        skipLabel?.text = skipTexts[Math.Clamp((int)MathF.Ceiling(skipAfterSeconds - Elapsed), 0, skipTexts.Length - 1)];
        if (progressFill is not null)
        {
            progressFill.sizeDelta = progressFill.sizeDelta with { X = progressWidth * Math.Clamp(Elapsed / durationSeconds, 0, 1) };
        }
        // The gem bobs and the backdrop drifts between two colours: the card is alive while it counts down.
        gem?.anchoredPosition = new Vector2(MathF.Sin(Elapsed * 2.1f) * 160, MathF.Abs(MathF.Sin(Elapsed * 3.3f)) * 70);
        background?.color = backgroundFrom.Lerp(backgroundTo, 0.5f + (0.5f * MathF.Sin(Elapsed * 0.8f)));
    }

    private void Report(ShowResult result)
    {
        if (reported)
        {
            return;
        }
        reported = true;
        if (!GameObject.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
        }
        OnResult?.Invoke(result);
    }
}
