namespace Vorn.Game;

/// <summary>States of the game-server login; the module enters ENull, ECreate, EVerifyAccount and EAllOk.</summary>
public enum ELoginState
{
    ENull = 0,
    ECreate = 1,
    EVerifyAccount = 2,
    EWaitVerifyAccount = 3,
    EGetLoginString = 4,
    EWaitGetLoginString = 5,
    EWaitServerGroupBack = 6,
    EWaitSelectServer = 7,
    EWaitServerIpAndPort = 8,
    EAllOk = 9,
}
