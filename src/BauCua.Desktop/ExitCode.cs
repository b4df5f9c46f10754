namespace BauCua.Desktop;

/// <summary>What the process tells its caller; scripts and CI tell a broken run from a bad step by it.</summary>
internal enum ExitCode
{
    Ok = 0,
    StartFailed = 1,
    ScriptFailed = 2,
    DisplayLost = 3,
}
