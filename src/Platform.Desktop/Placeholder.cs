namespace Platform.Desktop; internal static class Placeholder { }
