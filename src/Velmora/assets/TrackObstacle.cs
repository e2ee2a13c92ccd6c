namespace Velmora;

/// <summary>One obstacle box of the test track: its front face along the track, its depth and its height, in metres.</summary>
public readonly record struct TrackObstacle(float Front, float Depth, float Height);
