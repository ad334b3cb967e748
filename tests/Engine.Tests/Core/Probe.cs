/*
 * Records calls as "label.Method" in the order they arrive, so a test can compare a whole sequence
 * at once. The list is static and outlives each test, so it must be cleared before use.
 */
using Chiselwork.Engine;

namespace Chiselwork.Engine.Tests.Core;

/// <summary>A behaviour that writes each lifecycle call into a shared journal.</summary>
public class Probe : Behaviour
{
    public static readonly List<string> Journal = new();
    /// <summary>
    /// Shows up as "p.Awake" when the probe wakes inside AddComponent, before the caller can set a
    /// label.
    /// </summary>
    public string label = "p";
    public bool throwInUpdate;

    protected internal override void Awake() => Journal.Add($"{label}.Awake");
    protected internal override void OnEnable() => Journal.Add($"{label}.OnEnable");
    protected internal override void Start() => Journal.Add($"{label}.Start");
    protected internal override void Update()
    {
        // Written before the throw, so a failing Update still leaves its entry.
        Journal.Add($"{label}.Update");
        if (throwInUpdate) throw new InvalidOperationException("boom");
    }
    protected internal override void LateUpdate() => Journal.Add($"{label}.LateUpdate");
    protected internal override void OnDisable() => Journal.Add($"{label}.OnDisable");
    protected internal override void OnDestroy() => Journal.Add($"{label}.OnDestroy");
}
