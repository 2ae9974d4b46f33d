namespace Zelvaran.Engine;

/// <summary>A file being read on a worker thread. A routine yields it to wait; what the worker read becomes an asset
/// on the main thread the first time anyone asks whether it is done, since assets are made only there.</summary>
public abstract class FileRequest<TAsset> : WaitInstruction where TAsset : class
{
    private readonly Task<Func<(TAsset? Asset, string? Error)>> _task;
    private TAsset? _asset;
    private string? _error;
    private bool _finished;

    /// <summary>The worker's task ends with what is left to do on the main thread: make the asset, or say why
    /// there is none.</summary>
    protected FileRequest(Task<Func<(TAsset? Asset, string? Error)>> task)
    {
        _task = task;
    }

    public bool IsDone
    {
        get
        {
            if (!_finished && _task.IsCompleted) Finish();
            return _finished;
        }
    }

    /// <summary>Why loading failed, or null.</summary>
    public string? Error => IsDone ? _error : null;

    public override bool KeepWaiting => !IsDone;

    /// <summary>The asset once done, or null when loading failed.</summary>
    protected TAsset? Asset => IsDone ? _asset : null;

    /// <summary>Blocks until the worker has read the file (tests and tools that have no frame loop to wait in).</summary>
    protected void BlockUntilRead() => ((IAsyncResult)_task).AsyncWaitHandle.WaitOne();

    private void Finish()
    {
        _finished = true;
        if (!_task.IsCompletedSuccessfully)
        {
            _error = _task.Exception?.InnerException?.Message ?? "чтение прервано";
            return;
        }
        (_asset, _error) = _task.Result();
    }
}
