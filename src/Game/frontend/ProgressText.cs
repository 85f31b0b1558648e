/// <summary>Cached "Loading n%" texts so a progress label changes without allocating.</summary>
public static class ProgressText
{
    private static readonly string[] _percent = Build();

    public static string Percent(float fill) => _percent[(int)MathF.Round(Mathf.Clamp01(fill) * 100f)];

    private static string[] Build()
    {
        var texts = new string[101];
        for (var i = 0; i <= 100; i++) texts[i] = "Loading " + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return texts;
    }
}
