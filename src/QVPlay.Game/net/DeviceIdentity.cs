using System.Security.Cryptography;
using QVPlay.Engine;
using QVPlay.Engine.Platform;

namespace QVPlay.Game.Net;

/// <summary>The text that identifies this device to the server: the platform's stable id, else one made for the host's life.</summary>
public sealed class DeviceIdentity
{
    DeviceIdentity(string id) => Id = id;

    public string Id { get; }

    public static string Of(EngineHost host) =>
        host.TryGetService<DesktopPlatform>(out var platform)
            ? platform.DeviceId
            : host.Singleton(() => new DeviceIdentity(Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16)))).Id;
}
