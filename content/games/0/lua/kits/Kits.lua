-- Small helpers the demo's Main.lua calls.
DemoKits = DemoKits or {}

function DemoKits.greet(who)
  print("hello from " .. who)
end
