using System.Numerics;

namespace Tazzle.Gameplay.Board;

/// <summary>
/// The bursts balls leave behind (pops, explosions, rainbow blasts). One plays for nearly every ball that goes, so an
/// effect that has played out waits, inactive, to play again instead of being destroyed and made anew. A replayed
/// effect starts as its template built it (its systems' sizes and colours, its scale) at the place asked for. Effects
/// are looks only, drawn from their own random numbers: which one plays where changes nothing in play.
/// </summary>
public static class EffectPool
{
    private static readonly Dictionary<Prefab, List<Played>> Made = [];

    /// <summary>An effect of <paramref name="effect"/> at <paramref name="position"/>, playing from the next frame, as <see cref="Objects.Instantiate"/> would give it.</summary>
    public static GameObject Play(Prefab effect, Vector3 position)
    {
        if (!Made.TryGetValue(effect, out var made))
        {
            made = [];
            Made[effect] = made;
        }

        for (var i = made.Count - 1; i >= 0; i--)
        {
            var played = made[i];
            if (!played.Root.Exists())
            {
                // Gone with its scene.
                made.RemoveAt(i);
            }
            else if (!played.Root.ActiveSelf)
            {
                played.Restore(position);
                return played.Root;
            }
        }

        var root = Objects.Instantiate(effect, null, position, Quaternion.Identity);
        if (Played.Of(root) is { } fresh)
        {
            made.Add(fresh);
        }

        return root;
    }

    public static void Reset() => Made.Clear();

    /// <summary>An effect made here, with its systems' settings as built.</summary>
    private sealed class Played(GameObject root, ParticleSystem[] systems)
    {
        private readonly float[] sizes = [.. systems.Select(static s => s.StartSize)];
        private readonly Color[] colors = [.. systems.Select(static s => s.StartColor)];
        private readonly Vector3 scale = root.Transform.LocalScale;

        public GameObject Root => root;

        /// <summary>Kept when its own system ends by destroying it: it is then left inactive instead; an effect that never ends is not kept.</summary>
        public static Played? Of(GameObject root)
        {
            if (root.GetComponent<ParticleSystem>() is not { DestroyWhenDone: true } own)
            {
                return null;
            }

            own.DestroyWhenDone = false;
            own.DeactivateWhenDone = true;
            return new Played(root, [.. root.GetComponentsInChildren<ParticleSystem>(true)]);
        }

        public void Restore(Vector3 position)
        {
            for (var i = 0; i < systems.Length; i++)
            {
                systems[i].StartSize = sizes[i];
                systems[i].StartColor = colors[i];
            }

            var t = root.Transform;
            t.LocalScale = scale;
            t.Position = position;
            t.Rotation = Quaternion.Identity;
            root.SetActive(true);
        }
    }
}
