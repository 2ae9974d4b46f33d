namespace Zelvaran.Networking;

/// <summary>Which UDP port a session listens on and which one a client dials.</summary>
public static class NetworkPortRules
{
    /// <summary>The port option wins for every server: a dedicated one, a batch-mode one (two test runs on one
    /// machine must not meet on the batch port) and a window's host (when another program holds the usual port);
    /// batch mode listens on its own port; else the settings'.</summary>
    public static ushort Listening(bool isDedicated, int portOverride, bool isBatchMode, ushort configPort, ushort batchModePort)
    {
        if (portOverride is > 0 and <= ushort.MaxValue) return (ushort)portOverride;
        return isBatchMode ? batchModePort : configPort;
    }

    /// <summary>A port typed with the address wins. Otherwise a batch-mode client of this machine dials the batch
    /// port, on which a headless server here listens; any other client the settings' port. The dedicated port
    /// option is a server's and never moves a client.</summary>
    public static ushort Client(ushort? typedPort, bool isBatchMode, bool isLoopback, ushort configPort, ushort batchModePort)
    {
        if (typedPort is > 0) return typedPort.Value;
        return isBatchMode && isLoopback ? batchModePort : configPort;
    }
}
