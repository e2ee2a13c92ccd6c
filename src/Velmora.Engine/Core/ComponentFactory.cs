using System.Linq.Expressions;

namespace Velmora.Engine.Core;

/// <summary>
/// Makes components of one type through a constructor call compiled once. A plain <c>new T()</c> goes through the
/// runtime's activator, whose per-type cache a garbage collection may drop; the next component of the type then
/// builds the cache again, so adding a component would allocate more right after a collection than otherwise.
/// </summary>
internal static class ComponentFactory<T> where T : Component, new()
{
    public static readonly Func<T> Create = Expression.Lambda<Func<T>>(Expression.New(typeof(T))).Compile();
}
