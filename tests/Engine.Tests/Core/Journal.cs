// A per-engine list of what happened, and a behaviour that writes its lifecycle calls into it.
using System.Collections;

namespace Jingluo.Engine.Tests.Core;

public sealed class Journal
{
    public readonly List<string> lines = new();
    /// <summary>
    /// Looked up in the current engine context on each use, so a line goes to whichever engine is
    /// current at that moment, and a host must exist before anything writes.
    /// </summary>
    public static Journal Of => EngineContext.Current.Service<Journal>();
    public static void Write(string line) => Of.lines.Add(line);
    /// <summary>
    /// Gives an empty string for an empty journal. Lines may contain spaces themselves, so the
    /// joined text does not show where one ends.
    /// </summary>
    public string Joined => string.Join(" ", lines);
    public void Clear() => lines.Clear();
}

public class Recorder : Behaviour
{
    public string label = "";
    /// <summary>
    /// The object's name is read at each call, so an unlabelled copy reports itself with "(Clone)"
    /// in its name.
    /// </summary>
    string Label => label.Length > 0 ? label : name;

    protected override void Awake() => Journal.Write(Label + ".Awake");
    protected override void OnEnable() => Journal.Write(Label + ".OnEnable");
    protected override void Start() => Journal.Write(Label + ".Start");
    protected override void Update() => Journal.Write(Label + ".Update");
    protected override void LateUpdate() => Journal.Write(Label + ".LateUpdate");
    protected override void OnDisable() => Journal.Write(Label + ".OnDisable");
    protected override void OnDestroy() => Journal.Write(Label + ".OnDestroy");
    protected override void OnApplicationQuit() => Journal.Write(Label + ".OnApplicationQuit");
}

/// <summary>Runs whatever routine a test hands it.</summary>
public sealed class Runner : Behaviour
{
    public Coroutine Run(IEnumerator routine) => StartCoroutine(routine);
}
