namespace Korvel.Framework; internal static class Placeholder { }
