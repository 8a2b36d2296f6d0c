using Tintsmith.Engine;

namespace Tintsmith.Engine.Tests.Core;

/// <summary>What the components of a test did, in order.</summary>
public static class Journal
{
    // Per thread: each test drives its scene on its own thread, beside the others.
    [ThreadStatic] static List<string> lines;
    public static List<string> Lines => lines ??= new();
    public static void Add(string line) => Lines.Add(line);
    public static void Clear() => Lines.Clear();
    public static int Count(string line) => Lines.Count(l => l == line);
}

// The test assembly sees the engine's internals, so overrides here keep "protected internal".
/// <summary>Writes "object.Method" to the journal for every life-cycle call.</summary>
public class Recorder : Component
{
    public string label;
    protected string Who => label ?? gameObject.name;

    protected internal override void Awake() => Journal.Add($"{Who}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{Who}.OnEnable");
    protected internal override void Start() => Journal.Add($"{Who}.Start");
    protected internal override void Update() => Journal.Add($"{Who}.Update");
    protected internal override void LateUpdate() => Journal.Add($"{Who}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{Who}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{Who}.OnDestroy");
}

[ExecutionOrder(-10)]
public sealed class EarlyRecorder : Recorder { }

[ExecutionOrder(10)]
public sealed class LateRecorder : Recorder { }
