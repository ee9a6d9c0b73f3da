// The engine's grouped namespaces, for every file of this project.
global using Engine.InputSystem.Actions;
global using Engine.InputSystem.Devices;
global using Engine.PhysicsSystem.Bodies;
global using Engine.PhysicsSystem.Colliders;
global using Engine.UI.Controls;
global using Engine.UI.Drawing;
