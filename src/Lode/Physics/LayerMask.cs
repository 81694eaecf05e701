using System;

namespace Lode
{
    /// <summary>
    /// A set of layers as bits (bit n = layer n, 32 layers). Layer names live in the current run's
    /// physics world: layer 0 is "Default"; others are named with <see cref="SetLayerName"/>.
    /// </summary>
    public struct LayerMask : IEquatable<LayerMask>
    {
        /// <summary>The bits of the mask; stored as the mask's only field.</summary>
        public int value;

        public LayerMask(int value) => this.value = value;

        public static implicit operator int(LayerMask mask) => mask.value;

        public static implicit operator LayerMask(int value) => new(value);

        /// <summary>The mask of the named layers; unknown names add nothing.</summary>
        public static int GetMask(params string[] layerNames)
        {
            if (layerNames == null) throw new ArgumentNullException(nameof(layerNames));
            int mask = 0;
            foreach (var name in layerNames)
            {
                int layer = NameToLayer(name);
                if (layer >= 0) mask |= 1 << layer;
            }
            return mask;
        }

        /// <summary>The layer of that name, or -1 when no layer has it.</summary>
        public static int NameToLayer(string layerName) => Engine.World.physics.layers.NameToLayer(layerName);

        /// <summary>The name of the layer, or "" when it has none.</summary>
        public static string LayerToName(int layer) => Engine.World.physics.layers.LayerToName(layer);

        /// <summary>Names a layer for this run (layer 0 stays "Default" unless renamed).</summary>
        public static void SetLayerName(int layer, string name) => Engine.World.physics.layers.SetName(layer, name);

        public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (value & (1 << layer)) != 0;

        public readonly bool Equals(LayerMask other) => value == other.value;

        public override readonly bool Equals(object? obj) => obj is LayerMask m && m.value == value;

        public override readonly int GetHashCode() => value;

        public override readonly string ToString() => $"LayerMask({value:X8})";
    }

    /// <summary>The layer-name table of one run.</summary>
    internal sealed class LayerTable
    {
        public const int Count = 32;
        private readonly string[] _names = new string[Count];

        public LayerTable()
        {
            for (int i = 0; i < Count; i++) _names[i] = "";
            _names[0] = "Default";
        }

        public void SetName(int layer, string name)
        {
            Check(layer);
            ArgumentNullException.ThrowIfNull(name);
            _names[layer] = name;
        }

        public string LayerToName(int layer) => layer >= 0 && layer < Count ? _names[layer] : "";

        public int NameToLayer(string name)
        {
            if (string.IsNullOrEmpty(name)) return -1;
            for (int i = 0; i < Count; i++)
                if (_names[i] == name) return i;
            return -1;
        }

        public static void Check(int layer)
        {
            if (layer < 0 || layer >= Count)
                throw new ArgumentOutOfRangeException(nameof(layer), $"Layer {layer} is outside 0..{Count - 1}");
        }
    }
}
