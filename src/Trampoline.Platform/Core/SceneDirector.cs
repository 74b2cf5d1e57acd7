namespace Trampoline.Platform.Core;

/// <summary>
/// Loads scenes by name from registered builders. Loading replaces the active scene at the end of the frame;
/// objects marked to survive scene changes stay. A background load builds the scene first and activates it
/// once its <see cref="AsyncOperation.allowSceneActivation"/> is set.
/// </summary>
public sealed class SceneDirector
{
    private const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Engine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<AsyncOperation> loads = [];
    private string? queuedLoad;
    private Scene? building;

    internal SceneDirector(Engine engine)
    {
        this.engine = engine;
        Active = new Scene("Untitled", engine, live: true);
        Persistent = new Scene(PersistentSceneName, engine, live: true);
    }

    /// <summary>The engine these scenes belong to.</summary>
    public Engine Engine => engine;

    /// <summary>The scene new objects join and <see cref="GameObject.Find"/> searches (with the persistent one).</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects kept across scene changes.</summary>
    public Scene Persistent { get; }

    public IEnumerable<string> RegisteredNames => builders.Keys;

    internal Scene SceneForNewObjects => building ?? Active;

    /// <summary>Registers the code that builds a scene's objects under <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Replaces the active scene with <paramref name="name"/> at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            return;
        }

        queuedLoad = name;
    }

    /// <summary>Replaces the active scene at once (hosts and tests, outside the frame loop).</summary>
    public bool LoadNow(string name)
    {
        if (!builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' is not registered");
            return false;
        }

        var scene = Build(name, builder);
        Activate(scene);
        return true;
    }

    /// <summary>Builds the scene over the next frames; it activates when the operation allows it.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var operation = new AsyncOperation(name);
        if (!builders.ContainsKey(name))
        {
            Log.Error($"Scene '{name}' is not registered");
            operation.Fail();
            return operation;
        }

        loads.Add(operation);
        return operation;
    }

    internal void EndFrame()
    {
        for (var i = 0; i < loads.Count; i++)
        {
            var operation = loads[i];
            if (AdvanceLoad(operation))
            {
                loads.RemoveAt(i);
                i--;
            }
        }

        if (queuedLoad is not null)
        {
            var name = queuedLoad;
            queuedLoad = null;
            LoadNow(name);
        }
    }

    /// <summary>One frame of a background load; true when it is finished.</summary>
    private bool AdvanceLoad(AsyncOperation operation)
    {
        switch (operation.Stage)
        {
            case AsyncOperation.LoadStage.Queued:
                // The first frame only reports that the load is under way, as a streaming load would.
                operation.Stage = AsyncOperation.LoadStage.Building;
                operation.progress = 0.1f;
                return false;
            case AsyncOperation.LoadStage.Building:
                operation.Built = Build(operation.SceneName, builders[operation.SceneName]);
                operation.Stage = AsyncOperation.LoadStage.Ready;
                operation.progress = 0.9f;
                return false;
            case AsyncOperation.LoadStage.Ready when operation.allowSceneActivation:
                Activate(operation.Built!);
                operation.Complete();
                return true;
            default:
                return false;
        }
    }

    private Scene Build(string name, Action<Scene> builder)
    {
        var scene = new Scene(name, engine, live: false);
        var previous = building;
        building = scene;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"Building scene '{name}' failed", e);
        }
        finally
        {
            building = previous;
        }

        return scene;
    }

    private void Activate(Scene scene)
    {
        var old = Active;
        foreach (var root in old.GetRootGameObjects())
        {
            root.DestroyNow();
        }

        old.IsLive = false;
        Active = scene;
        scene.IsLive = true;
        engine.Lifecycle.ActivateScene(scene);
        Log.Info($"Scene '{scene.name}' loaded");
    }

    internal void MoveToPersistent(GameObject target)
    {
        if (target.transform.parent is not null)
        {
            Log.Error($"Only root objects can survive scene changes; '{target.name}' has a parent");
            return;
        }

        target.scene.RemoveRoot(target);
        target.scene = Persistent;
        Persistent.AddRoot(target);
        SetSceneOfChildren(target.transform, Persistent);
    }

    private static void SetSceneOfChildren(Transform parent, Scene scene)
    {
        foreach (var child in parent.Children)
        {
            child.gameObject.scene = scene;
            SetSceneOfChildren(child, scene);
        }
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (var root in Active.Roots)
        {
            yield return root;
        }

        foreach (var root in Persistent.Roots)
        {
            yield return root;
        }
    }

    internal GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (var root in Active.Roots)
        {
            var found = FindIn(root, match);
            if (found is not null)
            {
                return found;
            }
        }

        foreach (var root in Persistent.Roots)
        {
            var found = FindIn(root, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal GameObject[] FindAllActive(Func<GameObject, bool> match)
    {
        var found = new List<GameObject>();
        foreach (var root in AllRoots())
        {
            CollectIn(root, match, found);
        }

        return found.ToArray();
    }

    private static GameObject? FindIn(GameObject candidate, Func<GameObject, bool> match)
    {
        if (!candidate.activeInHierarchy)
        {
            return null;
        }

        if (match(candidate))
        {
            return candidate;
        }

        foreach (var child in candidate.transform.Children)
        {
            var found = FindIn(child.gameObject, match);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectIn(GameObject candidate, Func<GameObject, bool> match, List<GameObject> found)
    {
        if (!candidate.activeInHierarchy)
        {
            return;
        }

        if (match(candidate))
        {
            found.Add(candidate);
        }

        foreach (var child in candidate.transform.Children)
        {
            CollectIn(child.gameObject, match, found);
        }
    }
}
