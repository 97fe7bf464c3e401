namespace Gravemarch.Engine.Rendering;

/// <summary>
/// A run's spare particle storage: a particle system that is gone hands its arrays (cleared) to the next one of
/// the same size, so effects made and destroyed all game long (smoke trails, blasts, dust) do not make them anew.
/// </summary>
internal sealed class ParticleBuffers
{
    /// <summary>Arrays kept per size; more are let go.</summary>
    private const int KeptPerSize = 32;

    public readonly Shelf<Particle> Particles = new();
    public readonly Shelf<System.Numerics.Vector2> TrailPositions = new();
    public readonly Shelf<float> TrailTimes = new();
    public readonly Shelf<ParticleCollisionEvent> Events = new();

    internal sealed class Shelf<T>
    {
        private readonly Dictionary<int, Stack<T[]>> bySize = new();

        /// <summary>A zeroed array of exactly <paramref name="length"/> items.</summary>
        public T[] Rent(int length)
        {
            if (length <= 0) return [];
            return bySize.TryGetValue(length, out var stack) && stack.Count > 0 ? stack.Pop() : new T[length];
        }

        public void Return(T[] array)
        {
            if (array.Length == 0) return;
            if (!bySize.TryGetValue(array.Length, out var stack)) bySize[array.Length] = stack = new Stack<T[]>();
            if (stack.Count >= KeptPerSize) return;
            Array.Clear(array);
            stack.Push(array);
        }
    }
}
