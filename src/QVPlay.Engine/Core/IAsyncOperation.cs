namespace QVPlay.Engine;

/// <summary>Work that finishes on its own (a web request, a bundle load); frame tasks wait on <see cref="IsDone"/>.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1; 1 once done.</summary>
    float Progress { get; }
}
