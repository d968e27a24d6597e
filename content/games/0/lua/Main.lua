-- Entry script of the demo game. The shell runs this file, then calls Setup once and Update every frame.
local frames = 0

function Setup()
  print("demo Setup")
  DemoKits.greet("demo")
end

function Update()
  frames = frames + 1
end
