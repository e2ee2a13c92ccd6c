/*
 * Tells Scheduler.RunOne which condition to test and when a call finishes.
 */
namespace Velmora.Engine.Timing;

internal enum ScheduledCallKind
{
    After,
    Every,
    EveryFrame,
    EveryFixedStep,
    AfterFrames,
    Until,
    Lerp,
}
