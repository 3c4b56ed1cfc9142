using tovask.Engine.Rendering;

namespace tovask
{
    /// <summary>
    /// The battle scene's layer numbers and masks (battle units go on their side's layer when shown) and its sorting
    /// layers, bottom to top. Constants; <see cref="DefineSortingLayers"/> runs on the main thread when a battle scene
    /// is built.
    /// </summary>
    public static class LayerManager
    {
        public const int RimObject = 7;
        public const int SpecialObject = 8;
        public const int Knife = 9;
        public const int KnifeEmbedded = 10;
        public const int KnifeDisable = 11;
        public const int PlayerLayer = 13;
        public const int EnemiesLayer = 14;
        public const int ProjectileLayer = 15;
        public const int PlayerLayerMask = 1 << PlayerLayer;
        public const int EnemiesLayerMask = 1 << EnemiesLayer;
        public const int ProjectileLayerMask = 1 << ProjectileLayer;

        /// <summary>Sorting layer of the unit models.</summary>
        public const string CharactersSortingLayer = "Characters";

        /// <summary>Sorting layer of the slot machine's effects, above the units.</summary>
        public const string RouletteEffectSortingLayer = "RouletteEffect";

        /// <summary>The scene layer of a unit of <paramref name="campType"/>: the player's, or the enemies' for any other side.</summary>
        public static int UnitLayerOf(CampType campType) => campType == CampType.Player ? PlayerLayer : EnemiesLayer;

        /// <summary>Installs the battle's sorting layers: the default one, the units above it, the roulette effects on top.</summary>
        public static void DefineSortingLayers() =>
            SortingLayers.Define(SortingLayers.Default, CharactersSortingLayer, RouletteEffectSortingLayer);
    }
}
