namespace Velmora.Engine.Audio;

/// <summary>One play request as the silent backend saw it.</summary>
public readonly record struct AudioPlayRecord(string ClipName, float Volume, float Pitch, bool Loop, long Frame);
