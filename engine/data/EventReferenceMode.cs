/*
 * Selects whether an event reference reads its channel or its instance.
 */
namespace Tessel.Data;

public enum EventReferenceMode { Event = 0, Instance = 1 }
