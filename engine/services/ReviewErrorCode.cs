/*
 * Result of a ReviewOperation; NoError also shows before completion, so check IsDone first.
 */
namespace Tessel.Services;

public enum ReviewErrorCode { NoError = 0, ServiceUnavailable = 1, InvalidRequest = 2, WriteFailed = 3 }
