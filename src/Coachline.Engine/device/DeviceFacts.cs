/*
 * Takes one reading of memory and network state into an immutable record, so later changes on the
 * machine don't show in it.
 */
using System.Net.NetworkInformation;

namespace Coachline.Engine;

/// <summary>What the machine says about itself at start-up; tests pass their own.</summary>
public sealed record DeviceFacts(int SystemMemoryMB, bool NetworkReachable)
{
    public static DeviceFacts FromMachine()
    {
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        bool network;
        try
        {
            network = NetworkInterface.GetIsNetworkAvailable();
        }
        catch (NetworkInformationException)
        {
            network = false;
        }
        // Whole megabytes, rounded down; capping before the cast keeps a huge total from wrapping
        // negative.
        return new DeviceFacts((int)Math.Min(int.MaxValue, bytes / (1024 * 1024)), network);
    }
}
