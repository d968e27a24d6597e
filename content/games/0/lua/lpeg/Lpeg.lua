-- Lpeg: the demo keeps this folder so its script bundle exists; real games put their lpeg helpers here.
DemoLpeg = DemoLpeg or {}
