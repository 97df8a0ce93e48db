using System.Buffers;
using System.Collections.Concurrent;
using QVPlay.Engine.Audio;

namespace QVPlay.Content.Audio;

/// <summary>
/// Hands each block to the inner sink on a thread of its own, a few blocks behind: a render and the encode
/// of what it rendered run side by side. A failure on either side reaches the writer.
/// </summary>
public sealed class PipedSink : IPcmSink, IDisposable
{
    readonly BlockingCollection<(float[] Samples, int Length)> _queue = new(boundedCapacity: 4);
    readonly CancellationTokenSource _failed = new();
    readonly IPcmSink _inner;
    readonly Task _reader;

    public PipedSink(IPcmSink inner)
    {
        _inner = inner;
        _reader = Task.Factory.StartNew(Read, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    public void Write(ReadOnlySpan<float> interleaved)
    {
        var copy = ArrayPool<float>.Shared.Rent(interleaved.Length);
        interleaved.CopyTo(copy);
        try
        {
            _queue.Add((copy, interleaved.Length), _failed.Token);
        }
        catch (OperationCanceledException)
        {
            ArrayPool<float>.Shared.Return(copy);
            _reader.GetAwaiter().GetResult();
            throw;
        }
    }

    /// <summary>Returns once the inner sink has taken every block and ended.</summary>
    public void End()
    {
        _queue.CompleteAdding();
        _reader.GetAwaiter().GetResult();
        _inner.End();
    }

    void Read()
    {
        try
        {
            foreach (var (samples, length) in _queue.GetConsumingEnumerable())
            {
                _inner.Write(samples.AsSpan(0, length));
                ArrayPool<float>.Shared.Return(samples);
            }
        }
        catch
        {
            _failed.Cancel();
            throw;
        }
    }

    /// <summary>A writer that failed stops the reader here; what it had not taken is dropped.</summary>
    public void Dispose()
    {
        if (!_queue.IsAddingCompleted) _queue.CompleteAdding();
        try { _reader.Wait(); } catch (AggregateException) { }
        _queue.Dispose();
        _failed.Dispose();
    }
}
