/*
 * Selects the source a ValueReference uses; unlisted numbers act as Value.
 */
namespace Tessel.Data;

public enum ReferenceMode { Value = 0, Constant = 1, Variable = 2, Instance = 3 }
