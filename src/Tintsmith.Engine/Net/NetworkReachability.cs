/*
 * Answers from Network; CanReach refuses non-loopback addresses only on NotReachable.
 */
namespace Tintsmith.Engine;

public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
