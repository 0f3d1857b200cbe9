namespace Game;

/// <summary>
/// The character set an item belongs to, and the key of a cosplay. The numbers are part of the remote cosplay
/// catalogue and of stored cosplay records, so they never change.
/// </summary>
public enum CostumeCharacterType
{
    Unset = 0,
    Default = 1,
    Power = 2,
    YorForger = 3,
    Anya = 4,
    Nezuko = 5,
    RaidenShogun = 6,
    Makima = 7,
    Lucy = 8,
    Mitsuri = 9,
    Shinobu = 10,
    HoshinoAi = 11,
    Emilia = 12,
    Ganyu = 13,
    Megumin = 14,
    Eula = 15,
    KamisatoAyaka = 16,
    HuTao = 17,
    Xiangling = 18,
    Jean = 19,
    Rem = 20,
    HatsuneMiku = 21,
    ZeroTwo = 22,
    MakiseKurisu = 23,
    VirtualIdolA = 24,
    VirtualIdolB = 25,
    VirtualIdolC = 26,
    VirtualIdolD = 27,
    VirtualIdolE = 28,
    Wednesday = 61,
    Enid = 62,
    VirtualIdolF = 63,
    VirtualIdolG = 64,
    VirtualIdolH = 65,
}
