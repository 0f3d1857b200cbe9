namespace Game;

/// <summary>
/// The character set an item belongs to, and the key of a cosplay. The numbers are part of the remote cosplay
/// catalogue and of stored cosplay records, so they never change.
/// </summary>
public enum CostumeCharacterType
{
    Unset = 0,
    Default = 1,
    StarlightIdol = 2,
    ShrineKeeper = 3,
    AzureKnight = 4,
    MoonlitDoll = 5,
    CaseCracker = 6,
    CoralMermaid = 7,
    ShadowNinja = 8,
    TeatimeMaid = 9,
    CrystalPrincess = 10,
    ClassRep = 11,
    TidebreakCaptain = 12,
    TailwindAviator = 13,
    MoonlightWitch = 14,
    FrostWaltz = 15,
    SunwaveSurfer = 16,
    SugarChef = 17,
    PepSquadStar = 18,
    VelvetConjurer = 19,
    MoonbrewAlchemist = 20,
    PetalFlorist = 21,
    AmpRebel = 22,
    AtelierPainter = 23,
    SwanBallerina = 24,
    StarVoyager = 25,
    GardenFairy = 26,
    PrairieRanger = 27,
    PuddleJumper = 28,
    LanternNight = 61,
    MatchPointAce = 62,
    HoneyKeeper = 63,
    ConcertViolinist = 64,
    LibraryScholar = 65,
}
