-- Entry script of sub-game 1. The update controller runs this file, then calls Game1.Install with the parameters
-- game 0's script gave when it started the sub-game.
Game1 = Game1 or {}

function Game1.Install(params)
  Game1.params = params
  print("Game1 Install " .. tostring(params))
end
