/*
 * Selects a line's prefix, terminal colour and output stream in LogSink.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Tessel.Core;

public enum LogLevel { Info, Warning, Error }
