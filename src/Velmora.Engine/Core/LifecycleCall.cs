/*
 * Selects the behaviour method Lifecycle.Invoke calls, and names it in the error line.
 */
namespace Velmora.Engine.Core;

internal enum LifecycleCall
{
    Awake,
    OnEnable,
    Start,
    FixedUpdate,
    Update,
    LateUpdate,
    OnDisable,
    OnDestroy,
}
