/// <summary>
/// Declares an empty static class with no members, state or behaviour.
/// </summary>
internal static class GamePlaceholder { }
