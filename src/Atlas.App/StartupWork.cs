// Start-up work that needs neither the window nor the engine: begun on workers before the window opens
// (its GL set-up takes a few hundred milliseconds) and collected when the working scene is built. The model
// tables and mesh are read and parsed and the model's meshes made (body, point marker, meridian tubes), the
// font's character list read, and the record files' XML serialisers generated (the runtime keeps them per
// type), so none of it waits on the first frame. The reading and the meshing start at once; the serialisers
// when the start says so: at once for a start straight into the working scene, after the loader's first frame
// for the user's start (they are needed only when the working scene wakes, and that frame comes sooner
// without them competing for the cores).
using System.Xml;
using System.Xml.Serialization;
using Jingluo.Engine;
using Jingluo.App.Content;
using Jingluo.App.Scene;
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Model;

namespace Jingluo.App;

public sealed class StartupWork
{
    public Task<ModelContent> Model { get; private init; } = null!;
    public Task<string> Characters { get; private init; } = null!;
    public Task<ModelMeshes> Meshes { get; private init; } = null!;
    readonly TaskCompletionSource rest;

    /// <summary>The record types read or written in the first seconds of a start.</summary>
    static readonly Type[] StartRecords =
    {
        typeof(List<AppVersionDataManager.VersionData>), typeof(AppSettings), typeof(List<DisplaySettingsItem>), typeof(List<string>),
    };

    StartupWork(TaskCompletionSource rest) => this.rest = rest;

    /// <summary>Starts the reading and the meshing; <see cref="StartRest"/> starts the serialisers' warm-up.</summary>
    public static StartupWork Begin(string contentRoot)
    {
        string model = Path.Combine(contentRoot, "model");
        var read = Task.Run(() => ModelData.Load(model));
        var rest = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var work = new StartupWork(rest)
        {
            Model = read,
            Characters = Task.Run(() => FontCharacters.FromContent(contentRoot)),
            Meshes = read.ContinueWith(t => ModelMeshes.Make(t.Result).ReleasingSource(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion),
        };
        _ = Task.Run(async () =>
        {
            await rest.Task.ConfigureAwait(false);
            PlayerPrefsStore.WarmUp();
            foreach (var t in StartRecords) WarmUp(t);
        });
        return work;
    }

    /// <summary>Lets the serialisers' warm-up begin (once; later calls do nothing).</summary>
    public void StartRest() => rest.TrySetResult();

    /// <summary>Generates the record's serialiser and runs its writer and reader once on a sample (a list with one
    /// default item), so that their code is compiled here and not when the start first reads the record.</summary>
    static void WarmUp(Type record)
    {
        try
        {
            var serializer = new XmlSerializer(record);
            using var text = new StringWriter();
            serializer.Serialize(text, Sample(record));
            using var reader = XmlReader.Create(new StringReader(text.ToString()), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null });
            _ = serializer.Deserialize(reader);
        }
        catch (Exception e) when (e is InvalidOperationException or XmlException or MissingMethodException) { }   // the reader reports it where the record is used
    }

    static object? Sample(Type t)
    {
        if (t == typeof(string)) return "";
        object? made = Activator.CreateInstance(t);
        if (made is System.Collections.IList list && t.IsGenericType && Sample(t.GetGenericArguments()[0]) is { } item) list.Add(item);
        return made;
    }

    /// <summary>The model read at start; a read that failed throws here, on the scene's thread, as a direct
    /// read would.</summary>
    public ModelContent TakeModel() => Model.GetAwaiter().GetResult();

    /// <summary>The meshes made from the model read at start; null when they could not be made (the scene then
    /// makes them itself, or meets the read's failure first).</summary>
    public ModelMeshes? TakeMeshes()
    {
        try { return Meshes.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is not OutOfMemoryException) { return null; }
    }

    /// <summary>The character list; read again from the content when the early read failed.</summary>
    public string TakeCharacters(string contentRoot)
    {
        try { return Characters.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return FontCharacters.FromContent(contentRoot); }
    }

    /// <summary>Waits (on a worker, behind the loader) until the model is read, its meshes made and the character
    /// list read, reporting 0.5, 0.8 and 1. A failed read is not thrown here: the scene meets it when it takes it.</summary>
    public StartupWork WaitAll(Action<float> report)
    {
        try { Model.Wait(); } catch (AggregateException) { }
        report(0.5f);
        try { Meshes.Wait(); } catch (AggregateException) { }
        report(0.8f);
        try { Characters.Wait(); } catch (AggregateException) { }
        report(1f);
        return this;
    }
}
