using System.Runtime.ExceptionServices;
using Platform.Diagnostics;

namespace Quillon;

/// <summary>
/// The one save record of type T: one controller per record type for the whole process, which hands the file work to
/// a <see cref="JsonSaver{T}"/> or a <see cref="BinarySaver{T}"/>. Call <see cref="Initialize"/> once, then
/// <see cref="Load"/> for the record, <see cref="Save"/> after changes and <see cref="Delete"/> to reset; used
/// without <see cref="Initialize"/> it initialises itself with the JSON saver.
/// </summary>
/// <remarks>
/// The concurrent forms run the saver's work on a new worker thread and wait for it. A failure on the worker is
/// logged there by the saver and then raised again on the caller's thread with its original stack, so the caller never
/// takes a failed save for a saved one or a blank record for the player's. Everything else runs on the caller's
/// thread; the first <see cref="Instance"/> access is to come from one thread.
/// </remarks>
public class DataController<T>
    where T : class, IData, new()
{
    internal const string NoSaverMessage = "DataController has no saver: unknown save type";

    private static DataController<T>? instance;

    private ISaver<T>? dataSaver;
    private bool isInitialized;

    private DataController()
    {
    }

    /// <summary>The controller of T, made on first use.</summary>
    public static DataController<T> Instance => instance ??= new DataController<T>();

    /// <summary>Chooses the saver, once; a second call logs that the controller is already initialised and changes nothing.</summary>
    public void Initialize(SaveType saveType)
    {
        if (isInitialized)
        {
            Log.Info("DataController is already initialized.");
            return;
        }

        isInitialized = true;
        InitSaver(saveType);
    }

    /// <summary>Replaces the saver whether or not the controller was initialised, and leaves that state as it was.</summary>
    public void ForceInitialize(SaveType saveType) => InitSaver(saveType);

    /// <summary>Writes <paramref name="data"/> with the current saver.</summary>
    /// <exception cref="InvalidOperationException">The controller was given a save type it does not know.</exception>
    public void Save(T data)
    {
        Saver().Save(data);
    }

    /// <summary>Reads the record with the current saver (a first-run record when there is no file yet).</summary>
    /// <exception cref="InvalidOperationException">The controller was given a save type it does not know.</exception>
    public T Load()
    {
        return Saver().Load();
    }

    /// <summary>Removes the current saver's file if there is one.</summary>
    /// <exception cref="InvalidOperationException">The controller was given a save type it does not know.</exception>
    public void Delete()
    {
        Saver().Delete();
    }

    /// <summary>As <see cref="Save"/>, with the file work on a worker thread; returns when it is done and raises what it raised.</summary>
    public void SaveConcurrent(T data)
    {
        var saver = Saver();
        RunOnWorker(() => saver.Save(data));
    }

    /// <summary>As <see cref="Load"/>, with the file work on a worker thread; returns its record or raises what it raised.</summary>
    public T LoadConcurrent()
    {
        var saver = Saver();
        T? loaded = null;
        RunOnWorker(() => loaded = saver.Load());
        return loaded!;
    }

    private static void RunOnWorker(Action work)
    {
        ExceptionDispatchInfo? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                // Left uncaught, a worker's exception ends the process.
                failure = ExceptionDispatchInfo.Capture(ex);
            }
        })
        {
            IsBackground = true,
            Name = "DataController worker",
        };
        worker.Start();
        worker.Join();
        failure?.Throw();
    }

    private void InitSaver(SaveType saveType)
    {
        // An unknown kind leaves no saver rather than the old one, so the mistake surfaces at the next operation.
        dataSaver = saveType switch
        {
            SaveType.Json => new JsonSaver<T>(),
            SaveType.Binary => new BinarySaver<T>(),
            _ => null,
        };
    }

    // Every operation goes through here, so a controller used without Initialize initialises itself first.
    private ISaver<T> Saver()
    {
        if (!isInitialized)
        {
            Log.Info("DataController is not initialized, initializing with Json save type");
            Initialize(SaveType.Json);
        }

        return dataSaver ?? throw new InvalidOperationException(NoSaverMessage);
    }
}
