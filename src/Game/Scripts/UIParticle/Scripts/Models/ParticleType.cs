namespace QuellonTamplate.UIParticle;

// The effects the UI can show; the values are stored in scene data, so they never move.
public enum ParticleType
{
    PerkSelectionParticle = 0,
    PlayerUpgradeParticle = 1,
    Smoke = 2,
    Sparks = 3,
    Bonfire = 4,
    Flames = 5,
    Capacity = 6,
    RoatationAngle = 7,
    FlipbookBlending = 8,
    TexIndexAdvanced = 9,
}
