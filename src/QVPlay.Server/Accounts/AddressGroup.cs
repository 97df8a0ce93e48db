using System.Net;
using System.Net.Sockets;

namespace QVPlay.Server.Accounts;

/// <summary>
/// The unit every per-address limit counts: an IPv4 address, or the /64 network of an IPv6 address, since one
/// subscriber is usually given a whole /64 and could otherwise pick a fresh address for every request.
/// </summary>
public static class AddressGroup
{
    public static string Of(IPAddress? address)
    {
        if (address is null) return "?";
        if (address.IsIPv4MappedToIPv6) address = address.MapToIPv4();
        if (address.AddressFamily != AddressFamily.InterNetworkV6) return address.ToString();
        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }
}
