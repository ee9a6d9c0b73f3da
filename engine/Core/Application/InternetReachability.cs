/*
 * Names the network states; Application.Reset starts from ReachableViaLocalAreaNetwork.
 */
namespace Engine;

public enum InternetReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }
