/*
 * Exits with ServerApp.Run's result: 2 when it cannot be built, 0 after shutdown.
 */
using Pellamor.Server;

return await ServerApp.Run(args);
