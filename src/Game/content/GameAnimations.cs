using Platform.Animation;

/// <summary>The game's animation definitions (content/animations/*.json, built into the game).</summary>
public static class GameAnimations
{
    /// <summary>Panel fade and scale in and out: "isVisible", "pop"; events "shown", "hidden".</summary>
    public const string PanelFade = "panel_fade";

    /// <summary>Barrier boom on its child "Boom": "isClear"; events "opened", "closed".</summary>
    public const string BarrierBoom = "barrier_boom";

    /// <summary>Star pop-in on activation and "lose"; events "revealed", "lost".</summary>
    public const string StarReveal = "star_reveal";

    private const string ResourcePrefix = "animations/";

    public static IEnumerable<string> Names
    {
        get
        {
            foreach (var resource in typeof(GameAnimations).Assembly.GetManifestResourceNames())
                if (resource.StartsWith(ResourcePrefix, StringComparison.Ordinal))
                    yield return Path.GetFileNameWithoutExtension(resource[ResourcePrefix.Length..]);
        }
    }

    /// <summary>A built-in definition; throws <see cref="AnimatorFormatException"/> when it is missing or invalid.</summary>
    public static AnimatorDefinition Load(string name)
    {
        var fileName = name + ".json";
        using var stream = typeof(GameAnimations).Assembly.GetManifestResourceStream(ResourcePrefix + fileName)
            ?? throw new AnimatorFormatException(fileName, "", "is not one of the game's animation files");
        using var reader = new StreamReader(stream);
        return AnimatorDefinitionReader.Parse(fileName, reader.ReadToEnd());
    }

    /// <summary>Adds an animator playing the named definition to <paramref name="go"/> (before it wakes, so it binds its tracks then).</summary>
    public static Animator AddTo(GameObject go, string name) => AddTo(go, Load(name));

    /// <summary>Adds an animator playing <paramref name="definition"/>, read once and shared by many objects.</summary>
    public static Animator AddTo(GameObject go, AnimatorDefinition definition)
    {
        var animator = go.AddComponent<Animator>();
        animator.Definition = definition;
        return animator;
    }
}
