namespace QVPlay.Engine.Bundles;

/// <summary>
/// An asset load running on the thread pool. The main thread polls <see cref="IsDone"/>; the result
/// fields are written before the done flag, so once it reads true they are complete.
/// </summary>
public sealed class AssetLoadOperation : IAsyncOperation
{
    volatile bool _isDone;
    object? _asset;
    string _error = "";
    bool _overBudget;

    AssetLoadOperation(string name) => Name = name;

    public string Name { get; }

    public bool IsDone => _isDone;

    public float Progress => _isDone ? 1f : 0f;

    /// <summary>The loaded asset (see <see cref="AssetBundle.LoadAsset"/>); null when missing or failed.</summary>
    public object? Asset => _isDone ? _asset : null;

    /// <summary>Empty on success or when the name was missing; the reason when the asset was damaged.</summary>
    public string Error => _isDone ? _error : "";

    /// <summary>The asset was refused by the bundle's <see cref="AssetBundle.Budget"/>, not for damage.</summary>
    public bool IsOverBudget => _isDone && _overBudget;

    internal static AssetLoadOperation Start(AssetBundle bundle, string name)
    {
        var op = new AssetLoadOperation(name);
        _ = Task.Run(() =>
        {
            try
            {
                op._asset = bundle.LoadAsset(name);
            }
            catch (Exception e) // a background load must report, never take the process down
            {
                op._error = e.Message;
                op._overBudget = e is DecodeBudgetException;
            }
            finally
            {
                op._isDone = true;
            }
        });
        return op;
    }
}
