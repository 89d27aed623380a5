using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Core;

/// <summary>The current host's log.</summary>
public static class Log
{
    public static void Info(string message) => Host.Current.Log.Info(message);
    /// <summary>A line from characters the caller formatted into a buffer of its own (no string made for the file or the terminal).</summary>
    public static void Info(ReadOnlySpan<char> message) => Host.Current.Log.Info(message);
    public static void Warning(string message) => Host.Current.Log.Warning(message);
    public static void Error(string message) => Host.Current.Log.Error(message);
}
