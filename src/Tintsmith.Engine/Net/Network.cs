using System.Net.NetworkInformation;

namespace Tintsmith.Engine;

/// <summary>Whether the device has a network, as far as it can tell without sending anything.</summary>
public static class Network
{
    /// <summary>The device's network: a test host sets <see cref="EngineContext.networkReachability"/> to play flight mode.</summary>
    public static NetworkReachability reachability => EngineContext.current.networkReachability ?? Detect();

    /// <summary>
    /// Whether a request to the address is worth sending. A server on this machine is always
    /// reachable, even with every other network down: the app's own content server is one.
    /// </summary>
    public static bool CanReach(string url)
    {
        if (Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.IsLoopback) return true;
        return reachability != NetworkReachability.NotReachable;
    }

    static NetworkReachability Detect()
    {
        try
        {
            var best = NetworkReachability.NotReachable;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown) continue;
                switch (nic.NetworkInterfaceType)
                {
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        if (best == NetworkReachability.NotReachable) best = NetworkReachability.ReachableViaCarrierDataNetwork;
                        break;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return best;
        }
        catch (NetworkInformationException)
        {
            // A machine that cannot list its interfaces still gets to try: the request itself tells.
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
    }
}
