/*
 * Names the ways a network is reached; zero, the default, means none.
 */
namespace Tovra.Platform.Engine;

public enum NetworkReachability
{
    NotReachable = 0,
    ViaCarrier = 1,
    ViaLocalNetwork = 2,
}
