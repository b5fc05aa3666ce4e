namespace DiceSiege;

/// <summary>Message types; the low byte of each value is the number of arguments it carries.</summary>
public enum MsgTypeEnum
{
    None = 0x000,
    GameOverEvent = 0x000,
    SetHpImage = 0x102,
    GameNextEvent = 0x201,
    CreaterUIZuoBiao = 0x302,
    AddGame_level_n = 0x400,
    ShowMyArcherList = 0x501,
    ShowMySwordsmanList = 0x601,
    ShowMyCavalryList = 0x701,
    ShowNpcRoleList = 0x800,
    AddChangNeiRole = 0x900,
    SetMyRoleIconList = 0x1001,
    ShootSetRoleEvent = 0x1101,
    SetLingJiangRoleInfoEvent = 0x1203,
}
