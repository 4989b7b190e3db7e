// Inside the tests of the core folder, "Account" names the namespace of the account's tests;
// the account itself goes by this name there.
global using Yardling.Game.Core.Accounts;
