using System.Data.Common;
using System.Threading.Channels;

namespace QVPlay.Server.Store;

/// <summary>
/// Group commit for a single-writer database: writes queue up while one transaction runs, and the next transaction
/// takes all of them at once, each in a savepoint of its own. One commit then carries many writes, so a burst no
/// longer waits for one commit per write ahead of it. A write is reported done only after its commit, and one that
/// fails is rolled back and fails alone.
/// </summary>
internal sealed class WriteBatcher : IAsyncDisposable
{
    private const int MaxBatch = 256;

    private readonly Func<Task<DbConnection>> _open;
    private readonly Func<DbConnection, Task> _committed;
    private readonly Channel<PendingWrite> _queue = Channel.CreateUnbounded<PendingWrite>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writer;

    /// <param name="committed">Runs on the writer's connection after each commit, once its writes are answered.</param>
    public WriteBatcher(Func<Task<DbConnection>> open, Func<DbConnection, Task> committed)
    {
        _open = open;
        _committed = committed;
        _writer = Task.Run(WriteLoopAsync);
    }

    public Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work)
    {
        var write = new PendingWrite<T>(work);
        ObjectDisposedException.ThrowIf(!_queue.Writer.TryWrite(write), this);
        return write.Result;
    }

    private async Task WriteLoopAsync()
    {
        var batch = new List<PendingWrite>(MaxBatch);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < MaxBatch && _queue.Reader.TryRead(out var write)) batch.Add(write);
            await RunBatchAsync(batch);
        }
    }

    private async Task RunBatchAsync(List<PendingWrite> batch)
    {
        var done = new List<PendingWrite>(batch.Count);
        DbConnection? connection = null;
        try
        {
            connection = await _open();
            await using var transaction = await connection.BeginTransactionAsync();
            foreach (var write in batch)
            {
                await transaction.SaveAsync("write");
                try
                {
                    await write.RunAsync(connection, transaction);
                    await transaction.ReleaseAsync("write");
                    done.Add(write);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    await transaction.RollbackAsync("write");
                    write.Fail(e);
                }
            }
            await transaction.CommitAsync();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The transaction as a whole failed (a full disk, a lost lock): none of its writes happened.
            foreach (var write in batch) write.Fail(e);
            if (connection is not null) await connection.DisposeAsync();
            return;
        }
        foreach (var write in done) write.Complete();
        await using (connection)
        {
            try
            {
                await _committed(connection);
            }
            catch (DbException)
            {
                // Upkeep after a commit (a checkpoint) may find the database busy; the next commit tries again.
            }
        }
    }

    public async ValueTask DisposeAsync()
    {
        _queue.Writer.TryComplete();
        await _writer;
    }

    private abstract class PendingWrite
    {
        public abstract Task RunAsync(DbConnection connection, DbTransaction transaction);
        public abstract void Complete();
        public abstract void Fail(Exception error);
    }

    private sealed class PendingWrite<T>(Func<DbConnection, DbTransaction, Task<T>> work) : PendingWrite
    {
        private readonly TaskCompletionSource<T> _result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;

        public Task<T> Result => _result.Task;

        public override async Task RunAsync(DbConnection connection, DbTransaction transaction) =>
            _value = await work(connection, transaction);

        public override void Complete() => _result.TrySetResult(_value!);

        public override void Fail(Exception error) => _result.TrySetException(error);
    }
}
