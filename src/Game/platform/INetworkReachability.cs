/// <summary>Whether the device can reach the internet.</summary>
public interface INetworkReachability
{
    bool IsInternetReachable { get; }
}
