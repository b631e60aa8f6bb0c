using System.Collections;

namespace Blockyard.Engine;

/// <summary>
/// The live components of one type in the scene, in the order they were added. A foreach over it
/// allocates nothing, so a lookup such as the main camera's can run every frame.
/// </summary>
public readonly struct ComponentsOf<T> : IEnumerable<T> where T : class
{
    private readonly List<Component> components;

    internal ComponentsOf(List<Component> components) => this.components = components;

    public Enumerator GetEnumerator() => new(components);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<T>
    {
        private readonly List<Component> components;
        private int index;
        private T? current;

        internal Enumerator(List<Component> components)
        {
            this.components = components;
            index = -1;
            current = null;
        }

        public readonly T Current => current!;

        readonly object IEnumerator.Current => current!;

        public bool MoveNext()
        {
            while (++index < components.Count)
            {
                var c = components[index];
                if (c is T t && !c.SceneObject.IsDestroyed)
                {
                    current = t;
                    return true;
                }
            }
            current = null;
            return false;
        }

        public void Reset()
        {
            index = -1;
            current = null;
        }

        public readonly void Dispose()
        {
        }
    }
}
