namespace Velmora.Audio;

/// <summary>
/// The name of every sound the game plays, as themes list them. The rage sounds name their rung and their part:
/// "Rage" + rung + "Begin" plays when the rung is reached, "Loop" loops while it lasts, "End" plays when it is left.
/// </summary>
public static class SoundsConstants
{
    public const string Jump = "Jump";
    public const string SecondJump = "SecondJump";
    public const string Fart = "Fart";

    /// <summary>The dive of a quick landing begins.</summary>
    public const string QuickLand = "QuickLand";
    public const string Land = "Land";

    /// <summary>The landing that ends a quick landing.</summary>
    public const string HeavyLand = "HeavyLand";
    public const string Footstep = "Footstep";

    /// <summary>The coins of one string climb these steps, one per coin.</summary>
    public const string Coin1 = "Coin1";
    public const string Coin2 = "Coin2";
    public const string Coin3 = "Coin3";
    public const string Coin4 = "Coin4";
    public const string Coin5 = "Coin5";
    public const string Coin6 = "Coin6";
    public const string Coin7 = "Coin7";
    public const string Coin8 = "Coin8";

    public const string MarkerHit = "MarkerHit";
    public const string MarkerMiss = "MarkerMiss";
    public const string ComboBanked = "ComboBanked";
    public const string Crash = "Crash";
    public const string Revive = "Revive";
    public const string UIClick = "UIClick";
    public const string UIPopup = "UIPopup";

    /// <summary>Loops under the whole run.</summary>
    public const string RunningAmbience = "RunningAmbience";

    public const string Rage0Begin = "Rage0Begin";
    public const string Rage0Loop = "Rage0Loop";
    public const string Rage0End = "Rage0End";
    public const string Rage1Begin = "Rage1Begin";
    public const string Rage1Loop = "Rage1Loop";
    public const string Rage1End = "Rage1End";
    public const string Rage2Begin = "Rage2Begin";
    public const string Rage2Loop = "Rage2Loop";
    public const string Rage2End = "Rage2End";
    public const string Rage3Begin = "Rage3Begin";
    public const string Rage3Loop = "Rage3Loop";
    public const string Rage3End = "Rage3End";
    public const string Rage4Begin = "Rage4Begin";
    public const string Rage4Loop = "Rage4Loop";
    public const string Rage4End = "Rage4End";
    public const string Rage5Begin = "Rage5Begin";
    public const string Rage5Loop = "Rage5Loop";
    public const string Rage5End = "Rage5End";

    /// <summary>The coin steps from the first of a string upwards.</summary>
    public static IReadOnlyList<string> CoinSteps { get; } = [Coin1, Coin2, Coin3, Coin4, Coin5, Coin6, Coin7, Coin8];
}
