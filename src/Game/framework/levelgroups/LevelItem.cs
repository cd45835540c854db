namespace Tarvex.Manager.LevelManager;

/// <summary>One level of a group: its template's resource path, the template once loaded and the instance once made.</summary>
[Serializable]
public class LevelItem
{
    public string ResourceName = "";

    [NonSerialized] private Prefab? _levelObjectResource;
    [NonSerialized] private GameObject? _sceneObjectInstance;

    /// <summary>The template, loaded from the resources on first use; null (with an error in the log) when the path names none.</summary>
    public Prefab? LevelObjectResource
    {
        get
        {
            if (_levelObjectResource is null)
            {
                Log.Info("_levelObjectResource is NULL, loading resource at [" + ResourceName + "] ...");
                _levelObjectResource = Resources.Load(ResourceName);
                if (_levelObjectResource is null)
                {
                    Log.Error($"No level template at \"{ResourceName}\".");
                    return null;
                }

                Log.Info("Resource have been loaded: " + _levelObjectResource.name);
            }

            return _levelObjectResource;
        }
    }

    /// <summary>The level in the scene, made from the template once.</summary>
    public GameObject? SceneObjectInstance
    {
        get
        {
            if (_sceneObjectInstance is null || !_sceneObjectInstance)
            {
                _sceneObjectInstance = LevelObjectResource?.Build();
            }

            return _sceneObjectInstance;
        }
    }

    public void Instantiate()
    {
        var instance = SceneObjectInstance;
        if (instance is not null)
        {
            Log.Info("Level instantiated: " + instance.name);
        }
    }

    public void DestroyAndUnload()
    {
        if (_sceneObjectInstance is not null && _sceneObjectInstance)
        {
            // Out of the scene at once; the object itself goes at the end of the frame.
            _sceneObjectInstance.SetActive(false);
            Object.Destroy(_sceneObjectInstance);
        }

        _sceneObjectInstance = null;
        _levelObjectResource = null;
        Resources.UnloadUnusedAssets();
        Log.Info("Level unloaded");
    }
}
