using System.Numerics;
using Ringline.Engine.Rendering;
using EngineCamera = Ringline.Engine.Rendering.Camera;

namespace Ringline.Rendering;

/// <summary>
/// The particle systems one camera sees this frame: those that blend over what is behind them, far to near (so
/// nearer ones cover farther ones), and the additive ones, whose order does not matter. Reused every frame.
/// </summary>
internal sealed class ParticleDrawList
{
    private ParticleSystem[] _blended = new ParticleSystem[64];
    private float[] _blendedKeys = new float[64];
    private ParticleSystem[] _additive = new ParticleSystem[64];

    public int BlendedCount { get; private set; }
    public int AdditiveCount { get; private set; }

    /// <summary>Blended system <paramref name="index"/>, 0 the farthest from the camera.</summary>
    public ParticleSystem Blended(int index) => _blended[index];

    public ParticleSystem Additive(int index) => _additive[index];

    /// <summary>Keeps the live, shown systems with particles on the camera's layers.</summary>
    public void Gather(ReadOnlySpan<ParticleSystem> systems, EngineCamera camera)
    {
        // Drop last frame's references, so a destroyed system is not kept alive here.
        Array.Clear(_blended, 0, BlendedCount);
        Array.Clear(_additive, 0, AdditiveCount);
        int blended = 0, additive = 0;
        Vector3 eye = camera.Transform.Position;
        foreach (var system in systems)
        {
            if (system.IsDestroyed || !system.IsActiveAndEnabled || system.ParticleCount == 0) continue;
            if (!camera.DrawsLayer(system.SceneObject.Layer)) continue;
            if (system.Additive)
            {
                if (additive == _additive.Length) Array.Resize(ref _additive, additive * 2);
                _additive[additive++] = system;
                continue;
            }
            if (blended == _blended.Length)
            {
                Array.Resize(ref _blended, blended * 2);
                Array.Resize(ref _blendedKeys, blended * 2);
            }
            // Negated distance: an ascending sort puts the farthest first.
            _blendedKeys[blended] = -Vector3.DistanceSquared(system.Transform.Position, eye);
            _blended[blended++] = system;
        }
        SortByKey(_blendedKeys, _blended, blended);
        BlendedCount = blended;
        AdditiveCount = additive;
    }

    // Insertion sort: a handful of systems, in nearly the same order every frame, and stable, so systems at
    // equal distances keep their creation order instead of swapping from frame to frame.
    private static void SortByKey(float[] keys, ParticleSystem[] items, int count)
    {
        for (int i = 1; i < count; i++)
        {
            float key = keys[i];
            var item = items[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                items[j + 1] = items[j];
                j--;
            }
            keys[j + 1] = key;
            items[j + 1] = item;
        }
    }
}
