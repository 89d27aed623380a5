/*
 * Holds one log line, rich-text tags included, stamped with its frame count.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Core;

public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);
