-- Reflection: the demo keeps this folder so its script bundle exists; real games put their system/reflection helpers here.
DemoReflection = DemoReflection or {}
