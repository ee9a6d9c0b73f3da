/*
 * Grades the user's account; IUserService exposes the current grade as AccountType.
 */
namespace Tarnwick.Platforms;

public enum AccountType { Local = 0, Limited = 1, Full = 2, Unknown = 3 }
