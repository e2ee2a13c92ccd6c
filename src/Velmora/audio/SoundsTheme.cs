namespace Velmora.Audio;

/// <summary>Every sound of the game by name; swapping the theme swaps them all. A later entry of a name replaces an earlier one.</summary>
public sealed class SoundsTheme
{
    public List<SoundEntry> sounds = [];
}
