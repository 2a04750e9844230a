namespace Emberwake.Desktop;

/// <summary>Process exit codes, distinct so scripts can tell a usage error from a missing display.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int Usage = 2;
    public const int NoDisplay = 3;

    /// <summary>Another Emberwake holds the data folder.</summary>
    public const int AlreadyRunning = 4;

    /// <summary>`validate` found problems in the data files.</summary>
    public const int InvalidContent = 5;
}
