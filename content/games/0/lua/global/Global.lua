-- Global: helpers shared by the demo's scripts. The published resource version on the CDN replaces this file.
DemoGlobal = DemoGlobal or {}
DemoGlobal.resources = "1.0.0"
