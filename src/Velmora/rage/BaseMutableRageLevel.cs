/*
 * Lets a tracker number a rung and carry progress over by plain assignment: a stored 1.01 raises
 * nothing until the next increase checks it.
 */
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>A rung whose index and progress its tracker sets.</summary>
public abstract class BaseMutableRageLevel : BaseRageLevel, IMutableRageLevel
{
    private int level;

    protected BaseMutableRageLevel(IEventSystem eventSystem) : base(eventSystem)
    {
    }

    public override int Level => level;

    public virtual void SetLevel(int value) => level = value;

    public virtual void SetProgress(float value) => progress = value;
}
