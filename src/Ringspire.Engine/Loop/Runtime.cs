using Ringspire.Engine.Audio;
using Ringspire.Engine.Core;
using Ringspire.Engine.Device;
using Ringspire.Engine.Diagnostics;
using Ringspire.Engine.Host;
using Ringspire.Engine.Input;
using Ringspire.Engine.Logging;
using Ringspire.Engine.Prefs;
using Ringspire.Engine.Rendering;
using Ringspire.Engine.Resources;
using Ringspire.Engine.Routines;
using Ringspire.Engine.Scenes;
using Ringspire.Engine.Threading;
using Ringspire.Engine.Timing;
using Ringspire.Engine.Tweens;

namespace Ringspire.Engine.Loop;

/// <summary>
/// One running game: its clock, scenes, input, resources, preferences, routines, timed calls and
/// tweens, and the frame loop that drives them. Each frame runs, in order: posted work, input,
/// first-frame callbacks, fixed steps, every-frame callbacks, routines, timed calls,
/// after-every-frame callbacks, tweens, drawing, end-of-frame routines, deferred destruction, scene
/// loads and the preference flush.
/// </summary>
public sealed class Runtime
{
    // The runtime of the running flow of control: set when a runtime is made and at each of its
    // frames, and carried into work started from there, so runtimes running side by side (tests)
    // each see their own.
    private static readonly AsyncLocal<Runtime?> s_current = new();

    private readonly List<Component> m_all = new();
    private readonly List<Component> m_updates = new();
    private readonly List<Component> m_lateUpdates = new();
    private readonly List<Component> m_fixedUpdates = new();
    private readonly List<Component> m_startQueue = new();
    private readonly List<Component> m_startSnapshot = new();
    private List<EngineObject> m_destroyQueue = new();
    private List<EngineObject> m_destroyBatch = new();
    private readonly Stack<List<Component>> m_spareComponentLists = new();
    // Room for a volley's knocked-out blocks, each gone half a second after its hit.
    private readonly List<(EngineObject Target, float Due)> m_delayedDestroys = new(64);
    private readonly Stack<List<SceneObject>> m_spareObjectLists = new();
    private readonly int m_maxFixedSteps;
    private float m_fixedAccumulator;
    private bool m_needsCompaction;

    // Between the start of a frame and the end of its input: a pause or resume taken in then counts
    // for the whole frame.
    private bool m_beforePlay;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        s_current.Value = this;
        LogSink = options.LogSink;
        LogFile = options.LogFile;
        m_maxFixedSteps = Math.Max(1, options.MaxFixedStepsPerFrame);
        Clock = new Clock();
        Random = new Randomness.RunRandom(options.Seed);
        if (options.LocalNow is not null) Clock.LocalNow = options.LocalNow;
        Input = new InputState();
        Input.ApplicationPauseChanged = Pause;
        Resources = new ResourceStore(options.ContentRoot ?? ResourceStore.LocateContentFolder());
        // Baked fonts are an engine resource kind like the others: every store knows them.
        UI.TextResources.Register(Resources);
        Prefs = new PreferenceStore(options.PrefsFile, () => Clock.LocalNow()) { Spare = options.StoreSpare };
        Dispatcher = new MainThreadDispatcher();
        Http = new global::Ringspire.Engine.Http.HttpService(Dispatcher, () => Clock.RealtimeSinceStartup);
        Routines = new RoutineScheduler(Clock);
        TimedCalls = new TimedCalls(Clock);
        Tweens = new TweenManager(Clock, Motion);
        Scenes = new SceneManager(this, Resources, DestroyNow);
        Scenes.SceneLoaded += _ => Clock.MarkSceneLoaded();
        Messages = new MessageRouter(Scenes, Dispatcher);
        Events = new EventLog(Clock);
        Audio = new HeadlessAudioPlayer(Clock);
        Scenes.SceneLoaded += scene => Events.Emit("scene-loaded", new System.Text.Json.Nodes.JsonObject { ["name"] = scene.Name });
        Scenes.ReadBuildList();
        Physics = new global::Ringspire.Engine.Physics.PhysicsWorld(this);
        Scene3D = new global::Ringspire.Engine.Graphics3D.SceneGraph(this);
        AddCoreSystems();
    }

    /// <summary>
    /// The runtime of the running code: the one whose frame is running, else the one made last in
    /// this flow of control. Objects reach theirs through their scene (<see cref="SceneObject.Runtime"/>,
    /// <see cref="Component.Runtime"/>); this is for static entry points only (singleton instances,
    /// finding objects by name, static utilities).
    /// </summary>
    public static Runtime Current => s_current.Value ?? throw new InvalidOperationException("No runtime is running.");

    public static Runtime? CurrentOrNull => s_current.Value;

    /// <summary>The run's singletons and the hooks set on it (see <see cref="RuntimeServices"/>).</summary>
    public RuntimeServices Services { get; } = new();

    /// <summary>Whether the log is on in this run; each run starts with it on and the game may switch it off.</summary>
    internal bool LogEnabled { get; set; } = true;

    /// <summary>Where this run's log lines go; null for the sink of the flow of control (<see cref="Log.Sink"/>).</summary>
    public ILogSink? LogSink { get; set; }

    /// <summary>The player's log file of this run (warnings and errors always, see <see cref="Log.Write"/>); null for none.</summary>
    public LogFile? LogFile { get; set; }

    public Clock Clock { get; }

    /// <summary>The run's one random source, seeded once; every draw of the engine and the game comes from it.</summary>
    public Randomness.RunRandom Random { get; }
    public InputState Input { get; }
    public ResourceStore Resources { get; }
    public PreferenceStore Prefs { get; }
    public MainThreadDispatcher Dispatcher { get; }

    /// <summary>The HTTP facility of this run: one shared client, completions on the main thread.</summary>
    public global::Ringspire.Engine.Http.HttpService Http { get; }
    public RoutineScheduler Routines { get; }
    public TimedCalls TimedCalls { get; }
    public TweenManager Tweens { get; }

    /// <summary>The player's motion preference (reduced motion shortens decoration, never play timings).</summary>
    public MotionSettings Motion { get; } = new();
    public SceneManager Scenes { get; }
    public MessageRouter Messages { get; }
    public ScreenInfo Screen { get; } = new();
    public DeviceInfo Device { get; } = new();
    public EventLog Events { get; }

    /// <summary>The systems of a frame, in the order they run.</summary>
    public FrameSystems Systems { get; } = new();

    /// <summary>Colliders and bodies: swept movement and contact callbacks.</summary>
    public global::Ringspire.Engine.Physics.PhysicsWorld Physics { get; }

    /// <summary>What the 3D view holds: renderers, cameras, lights and particle systems.</summary>
    public global::Ringspire.Engine.Graphics3D.SceneGraph Scene3D { get; }

    /// <summary>The application host, when one is attached.</summary>
    public IHostInterop? Host { get; set; }

    /// <summary>Draws each frame; null in headless runs.</summary>
    public IRenderer? Renderer { get; set; }

    /// <summary>Plays audio sources: a silent player that keeps time until a backend brings a sound device.</summary>
    public IAudioPlayer Audio { get; set; }

    public bool QuitRequested { get; private set; }

    /// <summary>The journal this run is recorded into or replayed from; null for neither.</summary>
    public Journal.RunJournal? Journal { get; private set; }

    /// <summary>Records the run into, or replays it from, <paramref name="journal"/> from the next frame on.</summary>
    public void AttachJournal(Journal.RunJournal journal)
    {
        Journal = journal;
        Input.Journal = journal;
        Http.Journal = journal;
    }

    /// <summary>Raised at the very end of each frame.</summary>
    public event Action<Runtime>? FrameEnded;

    /// <summary>Raised when objects are added, moved or reordered (the UI toolkit marks layouts dirty).</summary>
    public event Action<SceneObject>? HierarchyChanged;

    /// <summary>
    /// Raised on pause and at shutdown, after the components heard it: whoever holds work for the
    /// disk (the host's analytics, say) writes it now and returns once it is written.
    /// </summary>
    public event Action<Runtime>? Saving;

    public void Quit() => QuitRequested = true;

    /// <summary>Loads the first scene of the build list.</summary>
    public void LoadFirstScene()
    {
        var first = Scenes.FirstSceneName;
        if (first is null)
        {
            Log.ContentError("the build list names no scene");
            return;
        }
        Scenes.LoadScene(first);
        Scenes.ApplyPendingLoads();
    }

    /// <summary>Runs one frame that took <paramref name="realSeconds"/> of real time.</summary>
    public void RunFrame(double realSeconds)
    {
        if (s_current.Value != this) s_current.Value = this;
        if (Journal is { } journal) realSeconds = journal.FrameStarting(this, realSeconds);
        Clock.BeginFrame(realSeconds);
        m_beforePlay = true;
        Systems.Run(this);
        m_beforePlay = false;
        Journal?.FrameEnded(this);
        FrameEnded?.Invoke(this);
    }

    /// <summary>The runtime's own steps, each in its slot of the frame.</summary>
    private void AddCoreSystems()
    {
        // Posted work, input, drawing and the end-of-frame housekeeping go on while play is stopped:
        // answers arrive, the player can resume, and the window keeps showing the last frame.
        Systems.Add(FrameSlot.Input, "posted work and input", new FrameStep(static r =>
        {
            r.Dispatcher.Drain();
            r.Http.DeliverAnswers();
            r.Input.BeginFrame();
            r.m_beforePlay = false;
        }), runsWhilePaused: true);
        Systems.Add(FrameSlot.FixedStep, "first frames and fixed steps", new FrameStep(static r =>
        {
            r.RunStarts();
            r.RunFixedSteps();
        }));
        Systems.Add(FrameSlot.Physics, "physics", Physics);
        Systems.Add(FrameSlot.Update, "every-frame callbacks", new FrameStep(static r => r.Call(r.m_updates, static c => c.OnUpdate())));
        Systems.Add(FrameSlot.Routines, "routines and timed calls", new FrameStep(static r =>
        {
            r.Routines.Tick();
            r.TimedCalls.Tick();
        }));
        Systems.Add(FrameSlot.LateUpdate, "after-every-frame callbacks", new FrameStep(static r => r.Call(r.m_lateUpdates, static c => c.OnLateUpdate())));
        Systems.Add(FrameSlot.Tweens, "tweens", new FrameStep(static r => r.Tweens.Tick()));
        Systems.Add(FrameSlot.Scene3D, "3D scene", Scene3D);
        Systems.Add(FrameSlot.Render, "renderer", new FrameStep(static r => r.Renderer?.Render(r)), runsWhilePaused: true);
        Systems.Add(FrameSlot.EndOfFrame, "end-of-frame routines", new FrameStep(static r => r.Routines.TickEndOfFrame()));
        Systems.Add(FrameSlot.Cleanup, "destruction, scene loads and preferences", new FrameStep(static r =>
        {
            r.RunDestroys();
            r.Scenes.ApplyPendingLoads();
            // Real time, not game time: under a pause menu game time stands still, yet its settings change.
            r.Prefs.FlushIfDirty((float)r.Clock.RealtimeSinceStartup);
            r.Compact();
        }), runsWhilePaused: true);
    }

    /// <summary>The application is in the background (<see cref="Pause"/>): no frames of play run.</summary>
    public bool IsApplicationPaused { get; private set; }

    /// <summary>Something over the game (the desktop's pause menu) holds play: no frames of play run.</summary>
    public bool IsPlayHeld { get; private set; }

    /// <summary>
    /// No frames of play run: game time stands still, components get no frame callbacks, physics,
    /// routines, timed calls, tweens and particles wait, and sounds are paused. Only the systems
    /// added to run while paused go on (posted work, input, UI layout, drawing, housekeeping).
    /// </summary>
    public bool IsPlayStopped => IsApplicationPaused || IsPlayHeld;

    /// <summary>Holds (true) or releases (false) play without the application's pause callbacks (an overlay's pause).</summary>
    public void HoldPlay(bool held)
    {
        if (held == IsPlayHeld) return;
        var wasStopped = IsPlayStopped;
        IsPlayHeld = held;
        OnPlayStoppedChanged(wasStopped);
    }

    private void OnPlayStoppedChanged(bool wasStopped)
    {
        var stopped = IsPlayStopped;
        if (stopped == wasStopped) return;
        Clock.Hold(stopped, fromThisFrame: m_beforePlay);
        Audio.SetSuspended(stopped);
        Events.Emit(stopped ? "play-stopped" : "play-resumed");
    }

    /// <summary>
    /// The application went to the background (true) or came back (false): play stops or goes on,
    /// components hear it, and on pause the preferences and whatever else holds work for the disk
    /// are written. Window focus and scripts reach it through the input queue
    /// (<see cref="InputEvent.ApplicationPause"/>).
    /// </summary>
    public void Pause(bool paused)
    {
        if (paused != IsApplicationPaused)
        {
            var wasStopped = IsPlayStopped;
            IsApplicationPaused = paused;
            // Stamped with the game time play stood at: after time stops, before it restarts.
            if (!paused) Events.Emit("application-resumed");
            OnPlayStoppedChanged(wasStopped);
            if (paused) Events.Emit("application-paused");
        }
        foreach (var c in m_all.ToArray())
        {
            if (c.IsAlive) Guard(c, paused, static (comp, p) => comp.OnApplicationPause(p));
        }
        if (!paused) return;
        Prefs.Flush();
        RaiseSaving();
    }

    private void RaiseSaving()
    {
        if (Saving is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList())
        {
            try
            {
                ((Action<Runtime>)handler)(this);
            }
            catch (Exception e)
            {
                Log.Error($"saving at pause or quit failed: {e}");
            }
        }
    }

    /// <summary>The application is closing: components hear it and preferences are written.</summary>
    public void Shutdown()
    {
        foreach (var c in m_all.ToArray())
        {
            if (c.IsAlive) Guard(c, 0, static (comp, _) => comp.OnApplicationQuit());
        }
        Prefs.Flush();
        RaiseSaving();
        Http.Close();
    }

    /// <summary>Destroys an object or component at the end of this frame, or after <paramref name="delay"/> seconds.</summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyRequested) return;
        if (delay > 0f)
        {
            m_delayedDestroys.Add((target, Clock.Time + delay));
            return;
        }
        MarkDestroyed(target);
        m_destroyQueue.Add(target);
    }

    /// <summary>Keeps the object's root across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj) => Scenes.KeepAcrossLoads(obj);

    internal void Register(Component c)
    {
        m_all.Add(c);
        var kind = CallbackKinds.Of(c.GetType());
        if (kind.Update) m_updates.Add(c);
        if (kind.LateUpdate) m_lateUpdates.Add(c);
        if (kind.FixedUpdate) m_fixedUpdates.Add(c);
    }

    internal void QueueStart(Component c) => m_startQueue.Add(c);

    /// <summary>An empty list for a short walk over objects; callbacks during the walk may rent more.</summary>
    internal List<SceneObject> RentObjectList() => m_spareObjectLists.TryPop(out var list) ? list : new List<SceneObject>();

    internal void ReturnObjectList(List<SceneObject> list)
    {
        list.Clear();
        m_spareObjectLists.Push(list);
    }

    /// <summary>Object lists waiting to be rented again.</summary>
    internal int SpareObjectListCount => m_spareObjectLists.Count;

    internal void NotifyHierarchyChanged(SceneObject obj) => HierarchyChanged?.Invoke(obj);

    private void RunStarts()
    {
        if (m_startQueue.Count == 0) return;
        m_startSnapshot.AddRange(m_startQueue);
        m_startQueue.Clear();
        foreach (var c in m_startSnapshot)
        {
            if (c.IsAlive) Guard(c, 0, static (comp, _) => comp.RunStart());
        }
        m_startSnapshot.Clear();
    }

    private void RunFixedSteps()
    {
        var step = Clock.FixedDeltaTime;
        if (step <= 0) return;
        m_fixedAccumulator += Clock.DeltaTime;
        var steps = 0;
        while (m_fixedAccumulator >= step && steps < m_maxFixedSteps)
        {
            Call(m_fixedUpdates, static c => c.OnFixedUpdate());
            m_fixedAccumulator -= step;
            steps++;
        }
        // Catching up is capped: time beyond the cap is dropped instead of snowballing.
        if (m_fixedAccumulator > step) m_fixedAccumulator = step;
    }

    private void Call(List<Component> list, Action<Component> callback)
    {
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.HasStarted || !c.IsActiveAndEnabled) continue;
            try
            {
                callback(c);
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on \"{c.SceneObject.Name}\" failed: {e}");
            }
        }
    }

    private static void Guard<TArg>(Component c, TArg arg, Action<Component, TArg> action)
    {
        try
        {
            action(c, arg);
        }
        catch (Exception e)
        {
            Log.Error($"{c.GetType().Name} on \"{(c.IsAlive ? c.SceneObject.Name : "?")}\" failed: {e}");
        }
    }

    private void RunDestroys()
    {
        if (m_delayedDestroys.Count > 0)
        {
            var now = Clock.Time;
            for (var i = 0; i < m_delayedDestroys.Count; i++)
            {
                var (target, due) = m_delayedDestroys[i];
                if (due > now) continue;
                m_delayedDestroys.RemoveAt(i--);
                Destroy(target);
            }
        }
        if (m_destroyQueue.Count == 0) return;
        // Destruction may destroy more; those wait for the next frame.
        var batch = m_destroyQueue;
        (m_destroyQueue, m_destroyBatch) = (m_destroyBatch, m_destroyQueue);
        for (var i = 0; i < batch.Count; i++)
        {
            switch (batch[i])
            {
                case SceneObject obj: DestroyNow(obj); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        batch.Clear();
    }

    private static void MarkDestroyed(EngineObject target)
    {
        target.IsDestroyRequested = true;
        if (target is SceneObject obj)
        {
            // Indexed: the lists are read-only views, whose enumerators would be boxed.
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++) components[i].IsDestroyRequested = true;
            var children = obj.Transform.Children;
            for (var i = 0; i < children.Count; i++) MarkDestroyed(children[i].SceneObject);
        }
    }

    /// <summary>Destroys an object and its subtree now (scene swaps and the end-of-frame pass).</summary>
    private void DestroyNow(SceneObject obj)
    {
        var parent = obj.Transform.Parent;
        MarkDestroyed(obj);
        TearDown(obj);
        if (parent is not null) obj.Transform.SetParent(null, keepWorldPlacement: false);
        obj.DetachFromScene();
        m_needsCompaction = true;
    }

    private void TearDown(SceneObject obj)
    {
        // Callbacks may add or remove components and children: walk copies, in spare lists.
        var components = m_spareComponentLists.TryPop(out var spare) ? spare : new List<Component>();
        components.AddRange(obj.Components);
        for (var i = 0; i < components.Count; i++) TearDownComponent(components[i]);
        components.Clear();
        m_spareComponentLists.Push(components);
        var children = RentObjectList();
        var kids = obj.Transform.Children;
        for (var i = 0; i < kids.Count; i++) children.Add(kids[i].SceneObject);
        for (var i = 0; i < children.Count; i++) TearDown(children[i]);
        ReturnObjectList(children);
    }

    private void DestroyComponentNow(Component c)
    {
        TearDownComponent(c);
        if (c.IsAttached) c.SceneObject.DetachComponent(c);
        m_needsCompaction = true;
    }

    private void TearDownComponent(Component c)
    {
        c.IsDestroyRequested = true;
        Routines.StopAll(c);
        TimedCalls.Cancel(c, null);
        Guard(c, 0, static (comp, _) => comp.RunDestroy());
    }

    private void Compact()
    {
        if (!m_needsCompaction) return;
        m_needsCompaction = false;
        m_all.RemoveAll(static c => !c.IsAlive);
        m_updates.RemoveAll(static c => !c.IsAlive);
        m_lateUpdates.RemoveAll(static c => !c.IsAlive);
        m_fixedUpdates.RemoveAll(static c => !c.IsAlive);
    }
}
