using System.Text;
using QVPlay.Server.Hosting;

namespace QVPlay.Testing.Server;

/// <summary>What a <see cref="LoopbackServer"/> serves and how it differs from the common loopback options.</summary>
public sealed record LoopbackServerSetup
{
    /// <summary>A content folder to serve; null: a folder of its own with the small seeded tables of <see cref="LoopbackServer.StoreFiles"/>.</summary>
    public string? Content { get; init; }

    /// <summary>
    /// Files laid over the content by relative path; an empty one removes the file. Given with <see cref="Content"/>,
    /// they go onto a copy of it, so the folder other tests serve stays as it is.
    /// </summary>
    public IReadOnlyDictionary<string, byte[]>? Files { get; init; }

    /// <summary>Changes to the options before the server starts (limits, stores, content builds).</summary>
    public Action<ServerOptions>? Configure { get; init; }

    /// <summary>Where accounts and results are kept: a fresh SQLite file, or a fresh PostgreSQL database dropped on dispose.</summary>
    public StoreKind Store { get; init; }

    /// <summary>Text files as UTF-8 bytes, for <see cref="Files"/>.</summary>
    public static IReadOnlyDictionary<string, byte[]> Texts(IReadOnlyDictionary<string, string> files) =>
        files.ToDictionary(f => f.Key, f => Encoding.UTF8.GetBytes(f.Value));
}
