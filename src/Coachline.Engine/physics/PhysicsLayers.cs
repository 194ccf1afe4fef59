namespace Coachline.Engine;

/// <summary>
/// Which object layers collide with which: a symmetric table of 32 layers, all meeting all
/// at first. Ray casts take a layer mask instead (bit n set: layer n is seen).
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Ray casts ignore this layer unless asked for it by mask.</summary>
    public const int IgnoreRaycast = 2;

    public const int AllLayers = ~0;

    /// <summary>Every layer except <see cref="IgnoreRaycast"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    private readonly uint[] _masks = new uint[Count];

    public PhysicsLayers()
    {
        Array.Fill(_masks, uint.MaxValue);
    }

    public bool Collide(int layerA, int layerB) => (_masks[Check(layerA)] & (1u << Check(layerB))) != 0;

    public void SetCollide(int layerA, int layerB, bool collide)
    {
        Check(layerA);
        Check(layerB);
        if (collide)
        {
            _masks[layerA] |= 1u << layerB;
            _masks[layerB] |= 1u << layerA;
        }
        else
        {
            _masks[layerA] &= ~(1u << layerB);
            _masks[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask.</summary>
    public int MaskOf(int layer) => (int)_masks[Check(layer)];

    public static int MaskOfLayers(params int[] layers)
    {
        int mask = 0;
        foreach (int layer in layers)
        {
            mask |= 1 << Check(layer);
        }
        return mask;
    }

    private static int Check(int layer) =>
        (uint)layer < Count ? layer : throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers run from 0 to 31.");
}
