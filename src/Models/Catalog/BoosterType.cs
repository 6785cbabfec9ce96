namespace Models
{
    /// <summary>The twelve booster effects; the integer value travels on the wire.</summary>
    public enum BoosterType
    {
        DYNAMITE = 0,
        DUCK = 1,
        COLOR = 2,
        TNT = 3,
        GOLDEN_WOOD = 4,
        MAGIC_HAT = 5,
        LASER_BOMB = 6,
        DEVIL = 7,
        VIOLET_BALLOON = 8,
        OWL = 9,
        SIMPLE_ROCKET = 10,
        GREEN_MONSTER = 11,
    }
}
