-- Entry script of sub-game 1. The update controller runs this file, then calls Game1.Install.
Game1 = Game1 or {}

function Game1.Install(...)
  print("Game1 Install")
end
